using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Captions;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Dog;

/// <summary>
/// The bark: an idle dog barks, sends rings out around itself, reveals the hidden findable things it
/// senses and provokes every monster it senses.
/// </summary>
public sealed class DogBarkCtrl : Component, IContentBound
{
    // Just above the dog's feet, and in front of everything around it.
    private static readonly Vector3 RingOffset = new Vector3(0, 0.4f, 0) + new Vector3(0, 0, -5);

    public CustomWavePool? pool;

    /// <summary>Rings per bark.</summary>
    public int createCount;

    public DogFollowCtrl? followCtrl;
    public DogAnimationParamCtrl? aniCtrl;
    public DogFeelingCtrl? feeling;

    /// <summary>Seconds between two rings.</summary>
    public float delay;

    /// <summary>A ring's progress rate; a ring takes about a second whatever it is.</summary>
    public float time;

    public float startRadius;
    public float endRadius;

    private readonly List<GameObject> _sensed = [];
    private readonly List<FindableEnemy?> _findables = [];
    private readonly List<IHowlingReaction?> _monsters = [];
    private bool _listsInUse;

    public void Bark()
    {
        if (aniCtrl is null || aniCtrl.CurrentState != EEntityState.IDLE) return;
        aniCtrl.HandleState(EEntityState.BARK);
        StartRoutine(IECreateWaves());

        if (feeling is not null)
        {
            // The lists are kept from bark to bark; a bark set off from inside one (a reaction barking back)
            // gets lists of its own.
            var reuse = !_listsInUse;
            _listsInUse = true;
            try
            {
                var sensed = reuse ? _sensed : [];
                var findables = reuse ? _findables : [];
                var monsters = reuse ? _monsters : [];
                ChangeListToComponent(findables, feeling.GetDetectedListByComponent<FindableEnemy>(sensed));
                foreach (var findable in findables)
                    findable?.Found(findable.Transform.Position - Transform.Position);

                sensed.Clear();
                ChangeListToComponent(monsters, feeling.GetDetectedListByTag(Tags.Monster, sensed));
                foreach (var monster in monsters) monster?.Dog_Howling();
            }
            finally
            {
                if (reuse)
                {
                    _sensed.Clear();
                    _findables.Clear();
                    _monsters.Clear();
                    _listsInUse = false;
                }
            }
        }

        MusicPool.Instance?.PlayMusic("Howling", false);
        CaptionBoard.Say(this, "Woof!");
    }

    /// <summary>Appends each object's <typeparamref name="T"/>, in order; none where the object has none.</summary>
    public void ChangeListToComponent<T>(List<T?> dest, List<GameObject> src) where T : class
    {
        foreach (var go in src) dest.Add(go.GetComponent<T>());
    }

    public IEnumerator IECreateWaves()
    {
        var gap = new WaitForSeconds(delay); // one for the whole bark: a wait holds no state of its own
        for (var i = 0; i < createCount; i++)
        {
            var ring = pool?.Pop();
            if (ring is null) yield break;
            ring.Transform.Position = Transform.Position + RingOffset;
            ring.WaveOut(time, startRadius, endRadius, 0, 360, (int)(followCtrl?.facingDir ?? EDirection.STATIC));
            yield return gap;
        }
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        // A ring's progress is divided by its rate: without one it would never end nor go back to the pool.
        if (!(time > 0) || !float.IsFinite(time))
            issues.Error(nameof(time), $"time must be a number greater than 0 (the rings' progress rate), not {time}");
        if (!(delay >= 0) || !float.IsFinite(delay))
            issues.Error(nameof(delay), $"delay must be 0 or more seconds between two rings, not {delay}");
        if (createCount < 0) issues.Error(nameof(createCount), $"createCount must be 0 or more rings per bark, not {createCount}");
    }
}
