/*
 * Checks what the monster kinds share in MonsterObject: the hide flags, the alpha fades, the
 * default reactions to the dog and the state callbacks. Monster builds a bare one and steps the
 * world once by 0.1 s, which fetches the sprite and sets the frame time that fades called directly
 * afterwards go by. The state test uses Recorder instead, a small kind that notes its callbacks in
 * the order they run.
 */
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Monsters;

namespace Pawtrail.Game.Tests.Monsters;

public sealed class MonsterObjectTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private MonsterObject Monster(float alpha = 1)
    {
        var go = _world.CreateObject("Monster");
        go.Tag = "Monster";
        // Three different values below 1 make it visible when a call rewrites the colour rather
        // than just the alpha.
        go.AddComponent<SpriteRenderer>().Color = new Color(0.5f, 0.6f, 0.7f, alpha);
        var m = go.AddComponent<MonsterObject>();
        // Needed before anything touches m.sprite, and it fixes the fade step: 0.1 times the
        // power.
        _world.Step(0.1f);
        return m;
    }

    [Fact]
    public void The_first_frame_fetches_the_own_sprite()
    {
        var m = Monster();
        Assert.Same(m.GetComponent<SpriteRenderer>(), m.sprite);
    }

    /// <summary>
    /// isHide is false while the monster is hidden and true once its reveal has begun; isHideEnd
    /// means the reveal is over. Hiding therefore clears both flags, and showing sets both.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void SetHide_sets_both_flags_and_only_hiding_touches_the_colour(bool hide, bool isHide, bool isHideEnd)
    {
        var m = Monster();
        m.SetHide(hide);
        Assert.Equal(isHide, m.isHide);
        Assert.Equal(isHideEnd, m.isHideEnd);
        Assert.Equal(hide ? new Color(1, 1, 1, 0) : new Color(0.5f, 0.6f, 0.7f, 1), m.sprite!.Color);
    }

    [Theory]
    [InlineData(false, false, true, false)] // hidden: the reveal starts
    [InlineData(true, false, true, false)]  // revealing: no change
    [InlineData(true, true, true, true)]    // shown: no change
    [InlineData(false, true, false, true)]  // never set by the game, but left alone too
    public void HideHowling_starts_a_reveal_only_when_hidden(bool isHide, bool isHideEnd, bool afterHide, bool afterEnd)
    {
        var m = Monster();
        m.isHide = isHide;
        m.isHideEnd = isHideEnd;
        m.HideHowling();
        Assert.Equal(afterHide, m.isHide);
        Assert.Equal(afterEnd, m.isHideEnd);
    }

    [Fact]
    public void A_shown_monster_is_not_revealed_by_a_bark()
    {
        // An alpha of 0.4 leaves room to rise, so a reveal started by mistake could show.
        var m = Monster(alpha: 0.4f);
        m.SetHide(false);
        m.HideHowling();
        Assert.True(m.isHide && m.isHideEnd);
        Assert.Equal(0.4f, m.sprite!.Color.A);
    }

    [Theory]
    [InlineData(0.5f, 1f, 0.6f)]
    [InlineData(0.95f, 1f, 1.05f)] // no clamp: one step past 1
    [InlineData(1f, 1f, 1f)]       // exactly 1 stops rising
    [InlineData(1.05f, 1f, 1.05f)]
    [InlineData(0f, 3f, 0.3f)]
    public void FadeIn_adds_the_step_times_power_until_the_alpha_reaches_1(float alpha, float power, float expected)
    {
        // The step is 0.1 times the power: 0.5 becomes 0.6 at power 1, and 0 becomes 0.3 at power
        // 3.
        var m = Monster(alpha);
        m.FadeIn(power);
        Assert.Equal(expected, m.sprite!.Color.A, 5);
        // Setting both alphas to 0 leaves only red, green and blue to compare, which a fade must
        // not touch.
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 0), m.sprite.Color with { A = 0 });
    }

    [Fact]
    public void Fade_overshoots_0_by_one_step_and_then_stops()
    {
        var m = Monster(0.05f);
        m.Fade(1);
        // 0.05 less a step of 0.1 gives -0.05, with no clamp at 0. FadeOut then finds the alpha
        // already below 0 and leaves it.
        Assert.Equal(-0.05f, m.sprite!.Color.A, 5);
        m.FadeOut(1);
        Assert.Equal(-0.05f, m.sprite.Color.A, 5);
    }

    [Fact]
    public void A_reveal_landing_exactly_on_1_stays_unfinished()
    {
        var m = Monster(0.9f);
        m.isHide = true;
        m.FadeIn(1);
        Assert.Equal(1f, m.sprite!.Color.A, 5);
        // 0.9 plus 0.1 may miss 1 by a rounding error, so the exact value is written before the
        // second call.
        m.sprite.Color = m.sprite.Color with { A = 1 };
        m.FadeIn(1);
        Assert.Equal(1f, m.sprite.Color.A);
        Assert.False(m.isHideEnd);
    }

    [Theory]
    [InlineData("Howling")]
    [InlineData("Attack")]
    [InlineData("Switch")]
    public void Each_base_reaction_only_writes_its_line(string reaction)
    {
        var m = Monster();
        // Starting hidden shows that the base Dog_Howling does not even begin a reveal; a kind
        // that wants one has to start it itself.
        m.SetHide(true);
        _world.Log.Clear();
        switch (reaction)
        {
            case "Howling": m.Dog_Howling(); break;
            case "Attack": m.Dog_Attack(); break;
            case "Switch": m.Dog_Switch(); break;
        }
        Assert.Equal([$"Dog::{reaction}-Virtual"], _world.Log.Lines.Select(l => l.Text));
        Assert.False(m.isHide || m.isHideEnd);
        Assert.Equal(0f, m.sprite!.Color.A);
    }

    /// <summary>A kind with two states that writes down every step its states take, and the state each step saw.</summary>
    private sealed class Recorder : MonsterObject
    {
        public readonly List<string> Steps = [];

        public Recorder()
        {
            SetCallbacks(StateType.Move, () => Note("move"), () => Note("enter move"), () => Note("leave move"));
            // Find has no callback for leaving, so going out of it notes nothing.
            SetCallbacks(StateType.Find, () => Note("find"), () => Note("enter find"));
        }

        protected override void OnStart()
        {
            // The state is kept in MonsterInfo, so info has to be fetched before State is first
            // set.
            info = GetComponent<MonsterInfo>();
            State = StateType.Move;
        }

        protected override void OnUpdate() => StepState();

        public void Set(StateType s) => State = s;

        /// <summary>
        /// State is read as the callback runs, which shows that leaving still sees the old state
        /// and entering already sees the new one.
        /// </summary>
        private void Note(string step) => Steps.Add($"{step} ({State})");
    }

    [Fact]
    public void A_state_change_leaves_the_old_state_then_enters_the_new_one_even_the_same_and_each_frame_steps_only_the_current()
    {
        var go = _world.CreateObject("Monster");
        go.AddComponent<MonsterInfo>();
        var m = go.AddComponent<Recorder>();
        _world.Step(0.1f);
        m.Set(StateType.Find);
        m.Set(StateType.Find);
        _world.Step(0.1f);
        m.Set(StateType.Move);
        // The first step enters Move and updates it in the same frame. The change to Find leaves
        // Move and enters Find, the repeat enters Find again, the second step updates Find alone,
        // and the last change enters Move.
        Assert.Equal(["enter move (Move)", "move (Move)", "leave move (Move)", "enter find (Find)", "enter find (Find)", "find (Find)", "enter move (Move)"], m.Steps);
        Assert.Equal(StateType.Move, go.GetComponent<MonsterInfo>()!.state);
    }
}
