using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Art;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.DevRigs;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Guidance;
using Pawtrail.Game.Level;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Player;
using Pawtrail.Game.Remind;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game;

/// <summary>
/// What the game's content must hold together, checked as each file loads: the bark and the siren's wave
/// find a monster by its tag and then its component, contact handlers only ever hear the colliders of their
/// own object, sprites and sounds are looked up by name, and animators are driven by parameter names.
/// Each of these fails silently (or with a warning) at play time, so it is an error in the file instead.
/// </summary>
public static class GameContentRules
{
    /// <summary>Checks content against the sprites painted into <paramref name="painted"/> and the sound bank, and adds the rules.</summary>
    public static void Install(ContentLibrary content, SpriteLibrary painted)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(painted);
        content.SpriteNames = painted.Sprites.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        content.SoundNames = SoundBank.Names.ToHashSet(StringComparer.Ordinal);
        content.AddRule(Monsters);
        content.AddRule(Triggers);
        content.AddRule(Throwing);
        content.AddRule(Mechanisms);
        content.AddRule(AnimatorParameters);
        content.AddRule(AnimationEvents);
        content.AddRule(SoundPools);
        content.AddRule(Fetch);
        content.AddRule(Sirens);
        content.AddRule(Reapies);
        content.AddRule(Fish);
        content.AddRule(Bridges);
        content.AddRule(TitleScreens);
        content.AddRule(ToggleMarkers);
        content.AddRule(SettingsPanels);
        content.AddRule(Exits);
        content.AddRule(Cutscenes);
        content.AddRule(SpeechBubbles);
        content.AddRule(Chapters);
        content.AddRule(StageLists);
    }

    /// <summary>
    /// In a check of the whole folder, a chapter proves it can be played through (<see cref="ChapterProof"/>).
    /// A run leaves it to play time, so that a faulty chapter still leaves the title and the others playable.
    /// </summary>
    public static void Chapters(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (!check.FullCheck || !check.IsTemplate || !ChapterCatalog.IsChapter(check.Roots[0])) return;
        // A chapter missing a broken template's pieces (its ground, say) would only repeat that template's errors.
        if (check.HasErrors) return;
        foreach (var fault in ChapterProof.Faults(check.Roots[0]))
        {
            switch (fault.At)
            {
                case Component c when fault.Member is { } member: check.Error(c, member, fault.Message); break;
                case Component c: check.Error(c, fault.Message); break;
                case GameObject go: check.Error(go, fault.Message); break;
            }
        }
    }

    /// <summary>In a check of the whole folder, every character of the progress manager has a chapter to start with.</summary>
    public static void StageLists(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        if (!check.FullCheck) return;
        foreach (var go in check.Objects)
            foreach (var manager in go.GetComponents<ProgressManager>())
                foreach (var (name, stages) in manager.stageNameObjects)
                    if (stages is { chapterObjects.Count: 0 })
                        check.Error(manager, nameof(manager.stageNameObjects), $"the character '{name}' has no chapters (the chapterObjects of its stage data are empty): the lobby's Start would have nothing to play");
    }

    /// <summary>Every object tagged "Monster" is, or belongs to, a monster with its reactions.</summary>
    public static void Monsters(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            if (go.Tag != Tags.Monster) continue;
            var owner = false;
            for (var o = go; o is not null && !owner; o = check.ParentOf(o)) owner = o.GetComponent<MonsterObject>() is not null;
            if (owner) continue;
            check.Error(go, check.ParentOf(go) is null
                ? "tagged \"Monster\" but carries no monster component (MonsterObject or a kind of it): a bark would find nothing to provoke"
                : "tagged \"Monster\" but neither it nor an object above it carries a monster component (MonsterObject or a kind of it)");
        }
    }

    /// <summary>A toggle's off marker is found by its place: the second child of the toggle's first child, its box.</summary>
    public static void ToggleMarkers(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            foreach (var mark in go.GetComponents<ToggleBtnCheckmark>())
            {
                if (go.GetComponent<Engine.UI.Toggle>() is null) check.Error(mark, "ToggleBtnCheckmark mirrors a Toggle on its own object, and there is none");
                if (ToggleBtnCheckmark.MarkerOf(go) is null) check.Error(mark, "ToggleBtnCheckmark shows the Image on the second child of the first child (the toggle's box); give the box a second child with an Image");
            }
        }
    }

    /// <summary>
    /// The settings panel switches the joystick off while it is open and hides its images by the toggle; the
    /// panel's own template leaves the joystick to be set where it is placed, beside the joystick.
    /// </summary>
    public static void SettingsPanels(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            var placed = !(check.IsTemplate && ReferenceEquals(check.Roots[0], go));
            foreach (var panel in go.GetComponents<SettingUIScript>())
            {
                if (panel.JoystickUI is null)
                {
                    if (placed) check.Error(panel, nameof(panel.JoystickUI), "JoystickUI must name the joystick's root, the object switched off while the panel is open");
                }
                else if (panel.JoystickUI.GetComponent<ImageCheck>() is null)
                    check.Error(panel, nameof(panel.JoystickUI), "JoystickUI needs an ImageCheck listing the joystick's images, which hide it when its toggle is off");
            }
        }
    }

    /// <summary>A cutscene acts on actors that have what its actions use: a fade needs a sprite, a parameter an animator.</summary>
    public static void Cutscenes(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            foreach (var t in go.GetComponents<TestRemindExecuter>())
            {
                if (t.remindAni is null) check.Error(t, nameof(t.remindAni), "TestRemindExecuter needs the RemindAnimator that builds and plays its cutscene");
                if (t.player is not null && (t.player.spriteRenderer is null || t.player.animator is null))
                    check.Error(t, nameof(t.player), $"the cutscene fades the player's sprite and sets its animator's \"{TestRemindExecuter.Params.IsMoving}\": its RemindActor needs both");
                if (t.dog is not null && t.dog.spriteRenderer is null)
                    check.Error(t, nameof(t.dog), "the cutscene fades the dog's sprite: its RemindActor needs one");
            }
            foreach (var t in go.GetComponents<RemindAnimTrigger_P0C1>())
            {
                if (t.remindAni is null) check.Error(t, nameof(t.remindAni), "RemindAnimTrigger_P0C1 needs the RemindAnimator that builds and plays its cutscene");
                if (t.dog is null || t.dog.spriteRenderer is null || t.dog.animator is null || t.dog.audio is null)
                    check.Error(t, nameof(t.dog), $"the cutscene fades the remembered dog, sets its \"{RemindAnimTrigger_P0C1.Params.ShowUp}\" and plays its bark: its RemindActor needs a sprite, an animator and an audio player");
            }
            foreach (var t in go.GetComponents<RemindAnimTrigger_P0C2>())
            {
                if (t.remindAni is null) check.Error(t, nameof(t.remindAni), "RemindAnimTrigger_P0C2 needs the RemindAnimator that builds and plays its cutscene");
                if (t.boy is null || t.boy.spriteRenderer is null) check.Error(t, nameof(t.boy), "the cutscene fades the remembered boy: his RemindActor needs a sprite");
                if (t.littleDog is null || t.littleDog.spriteRenderer is null || t.littleDog.animator is null || t.littleDog.audio is null)
                    check.Error(t, nameof(t.littleDog), $"the cutscene fades the little dog, sets its \"{RemindAnimTrigger_P0C2.Params.Bark}\" and plays its bark: its RemindActor needs a sprite, an animator and an audio player");
                if (t.bigDog is null || t.bigDog.spriteRenderer is null || t.bigDog.animator is null)
                    check.Error(t, nameof(t.bigDog), "the cutscene fades, flips and runs the big dog: its RemindActor needs a sprite and an animator");
            }
            foreach (var t in go.GetComponents<RemindAnimTrigger_P0C3>())
            {
                if (t.remindAni is null) check.Error(t, nameof(t.remindAni), "RemindAnimTrigger_P0C3 needs the RemindAnimator that builds and plays its cutscene");
                if (t.dogSound is null || t.dogSound.audio is null) check.Error(t, nameof(t.dogSound), "the cutscene plays the dog's bark from dogSound: its RemindActor needs an audio player");
            }
            foreach (var t in go.GetComponents<CutsceneTrigger>())
            {
                if (t.remindAni is null) check.Error(t, nameof(t.remindAni), "CutsceneTrigger needs the RemindAnimator that builds and plays its cutscene");
                CutsceneRows(check, t, t.rows, "");
            }
        }
    }

    // Each row's actor has what its kind uses; a row is named by its place, "rows[2].rows[0]".
    private static void CutsceneRows(ContentCheck check, CutsceneTrigger t, List<CutsceneRow> rows, string at)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var name = $"{at}rows[{i}]";
            if (row.rows is { } inner) CutsceneRows(check, t, inner, name + ".");
            if (row.actor is not { } a) continue;
            var need = row.kind switch
            {
                CutsceneRowKind.Fade when a.spriteRenderer is null => "a sprite (spriteRenderer)",
                CutsceneRowKind.Parameter when a.animator is null => "an animator",
                CutsceneRowKind.Sound when a.audio is null => "an audio player (audio)",
                _ => null,
            };
            if (need is not null)
                check.Error(t, nameof(t.rows), $"{name} is a {row.kind} row on '{a.GameObject.Name}', whose RemindActor lacks {need}");
        }
    }

    /// <summary>A bubble types into its text, and the boy's notifier hands lines to a bubble.</summary>
    public static void SpeechBubbles(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            foreach (var b in go.GetComponents<SpeechBubbleTextCtrl>())
                if (b.bubbleText is null) check.Error(b, nameof(b.bubbleText), "SpeechBubbleTextCtrl needs the Text it types into");
            foreach (var n in go.GetComponents<SpeechBubbleNotifier>())
                if (n.speechBubble is null) check.Error(n, nameof(n.speechBubble), "SpeechBubbleNotifier needs the bubble the boy speaks in: his lines would go nowhere");
        }
    }

    /// <summary>A ball that calls the dog needs its own body to watch and the dog's fetch to call.</summary>
    public static void Fetch(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            foreach (var call in go.GetComponents<CallTheDog>())
            {
                if (call.rigid2D is null) check.Error(call, nameof(call.rigid2D), "CallTheDog needs the ball's Rigidbody2D: without it the ball never comes to rest and the dog is never called");
                if (call.catchCtrl is null) check.Error(call, nameof(call.catchCtrl), "CallTheDog needs the dog's DogCatchingCtrl: without it the ball calls nobody");
            }
        }
    }

    /// <summary>Trigger areas have a trigger collider; route markers are tagged "Trigger" and are triggers themselves.</summary>
    public static void Triggers(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            foreach (var c in go.GetComponents<Component>())
            {
                var type = c.GetType();
                var hearing = HearsTriggersAttribute.Of(type);
                if (c is MovingGroundDirectionChangeInfo)
                {
                    // A platform meets the marker's own collider and reads the marker off that collider's object.
                    if (go.Tag != Tags.Trigger) check.Error(c, $"a route marker must be tagged \"{Tags.Trigger}\" (it is \"{go.Tag}\"): platforms pass other objects by");
                    if (!go.GetComponents<Collider2D>().Any(x => x.IsTrigger)) check.Error(c, "a route marker needs a trigger collider of its own (IsTrigger: true)");
                }
                else if (hearing == TriggerHearing.Area && !Heard(go).Any(x => x.IsTrigger))
                {
                    check.Error(c, $"{type.Name} hears trigger contacts but there is no trigger collider (IsTrigger: true) on its object{(go.GetComponent<Rigidbody2D>() is null ? "" : " or on a child moving with its body")}");
                }
                else if (hearing == TriggerHearing.Visitor && !Heard(go).Any())
                {
                    check.Error(c, $"{type.Name} reacts to the triggers it meets but has no collider to meet them with");
                }
            }
        }
    }

    /// <summary>The boy's throw has a ball's body to send off: without one the button would sweep, cool down and throw nothing.</summary>
    public static void Throwing(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            foreach (var t in go.GetComponents<BallThrowingCtrl>())
                if (t.ball is null) check.Error(t, nameof(t.ball), "names no ball: give it the ball's 2D body (a Rigidbody2D with a collider)");
        }
    }

    /// <summary>A plate sinks its child "PressurePlateButton" and a push button moves its button: without them nothing would show a press.</summary>
    public static void Mechanisms(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            foreach (var p in go.GetComponents<PressurePlate>())
                if (go.Transform.Find(PressurePlate.ButtonName) is null) check.Error(p, $"has no child named \"{PressurePlate.ButtonName}\" to sink");
            foreach (var b in go.GetComponents<ButtonPushCtrl>())
                if (b.button is null) check.Error(b, nameof(b.button), "names no button: give it the transform of the part that goes down");
        }
    }

    /// <summary>Components that drive an animator by parameter names find each name, of its kind, in its controller.</summary>
    public static void AnimatorParameters(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            foreach (var c in go.GetComponents<Component>())
            {
                foreach (var (animator, member, name, type) in (c as IDrivesAnimator)?.ParametersSet ?? [])
                {
                    if (animator?.Controller is not { } controller || string.IsNullOrEmpty(name)) continue;
                    var found = controller.Parameters.Find(p => p.Name == name);
                    var problem = found is null
                        ? $"animator controller '{controller.Name}' has no {type} parameter '{name}', which {c.GetType().Name} sets"
                        : found.Type != type ? $"'{name}' of animator controller '{controller.Name}' is a {found.Type}; {c.GetType().Name} sets it as a {type}" : null;
                    if (problem is null) continue;
                    if (member is null) check.Error(c, problem);
                    else check.Error(c, member, problem);
                }
            }
        }
    }

    /// <summary>Every clip event of an object's animator is answered by a component of that object.</summary>
    public static void AnimationEvents(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            foreach (var animator in go.GetComponents<Animator>())
            {
                if (animator.Controller is not { } controller) continue;
                var missing = controller.States.SelectMany(s => s.Clip.Events).Select(e => e.Method)
                    .Where(m => !animator.HasEventReceiver(m)).Distinct(StringComparer.Ordinal);
                foreach (var method in missing)
                    check.Error(animator, nameof(Animator.Controller), $"animator controller '{controller.Name}' calls '{method}' from a clip, but no component here has a public method '{method}()' of its own");
            }
        }
    }

    /// <summary>A scene's sound pool can play every sound the game asks for, on players that can play.</summary>
    public static void SoundPools(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            if (go.GetComponent<MusicPool>() is not { } pool) continue;
            var missing = SoundBank.Names.Where(n => !pool.audioPool.Exists(row => row.poolItemName == n && row.clip is not null)).ToList();
            if (missing.Count > 0)
                check.Error(pool, nameof(pool.audioPool), $"the clip table has no row with a clip for {string.Join(", ", missing.Select(n => $"'{n}'"))}: the game plays it and would hear nothing");
            if (pool.musicTemplate is { } player && (player.GetComponent<MusicObject>() is null || player.GetComponent<AudioSource>() is null))
                check.Error(pool, nameof(pool.musicTemplate), $"the player template '{player.Name}' needs both a MusicObject and an AudioSource");
        }
    }

    /// <summary>A siren finds its wave by child order: the visible wave first, then the circle that touches the Blockies.</summary>
    public static void Sirens(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            if (go.GetComponent<Siren>() is not { } siren) continue;
            var t = go.Transform;
            if (t.ChildCount < 1 || t.GetChild(0).GameObject.GetComponent<ParticleSystem>() is null)
                check.Error(siren, "a siren's first child must carry the wave's ParticleSystem: without it the wave cannot be seen");
            var circle = t.ChildCount < 2 ? null : t.GetChild(1).GameObject.GetComponent<CircleCollider2D>();
            if (circle is null || !circle.IsTrigger || circle.GameObject.GetComponent<SirenCollision>() is null)
                check.Error(siren, "a siren's second child must carry the wave's trigger CircleCollider2D (IsTrigger: true) and a SirenCollision: without it no Blockie is ever startled");
        }
    }

    /// <summary>A Reapie senses the boy with a trigger child riding on its body: its own box only lets the dog's nose find it.</summary>
    public static void Reapies(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            if (go.GetComponent<MobReapie>() is not { } reapie) continue;
            if (!Heard(go).Any(c => c.IsTrigger && !ReferenceEquals(c.GameObject, go)))
                check.Error(reapie, "a Reapie needs its sensing area: a child with a trigger collider (IsTrigger: true) on its body; without one it never turns on the boy");
        }
    }

    /// <summary>A fish swims strictly between its limits: with the left one not left of the right one it could never move.</summary>
    public static void Fish(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            foreach (var fish in go.GetComponents<FishMovement>())
            {
                // The template alone has its limits set where it is placed.
                var placed = !(check.IsTemplate && ReferenceEquals(check.Roots[0], go));
                var left = fish.fishMoveRangeLeft;
                var right = fish.fishMoveRangeRight;
                if (left is null || right is null)
                {
                    if (placed)
                        check.Error(fish, left is null ? nameof(fish.fishMoveRangeLeft) : nameof(fish.fishMoveRangeRight),
                            "a fish needs both its limits (fishMoveRangeLeft and fishMoveRangeRight): without them it never swims");
                    continue;
                }
                if (!(left.Position.X < right.Position.X))
                    check.Error(fish, nameof(fish.fishMoveRangeLeft),
                        $"fishMoveRangeLeft (x {left.Position.X}) must lie left of fishMoveRangeRight (x {right.Position.X}): the fish swims only strictly between them and could never move");
            }
        }
    }

    /// <summary>A bridge lays its planks between its two anchors: child 0 with a body, child 1 with a body and a joint.</summary>
    public static void Bridges(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            if (go.GetComponent<MobConnectie>() is not { } bridge) continue;
            var t = go.Transform;
            if (t.ChildCount != 2)
            {
                check.Error(bridge, $"a bridge has exactly two children, its start and end anchors, not {t.ChildCount}: the planks are laid between them");
                continue;
            }
            if (t.GetChild(0).GameObject.GetComponent<Rigidbody2D>() is null)
                check.Error(bridge, "a bridge's first child, the start anchor, needs a Rigidbody2D: the first plank is held to it");
            var end = t.GetChild(1).GameObject;
            if (end.GetComponent<Rigidbody2D>() is null || end.GetComponent<FixedJoint2D>() is null)
                check.Error(bridge, "a bridge's second child, the end anchor, needs a Rigidbody2D and a FixedJoint2D: it is held to the last plank");
        }
    }

    /// <summary>
    /// Transfer areas and activators meet the boy with their own box, made a trigger when they start; an
    /// activator has something to switch on; an exit fades a screen-covering UI image in, and its
    /// stage-clear companion sits beside it with the screen to show.
    /// </summary>
    public static void Exits(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            // A template's root may leave what it points at to be set where it is placed.
            var placed = !(check.IsTemplate && ReferenceEquals(check.Roots[0], go));
            foreach (var sp in go.GetComponents<PlayerSavePoint>())
                if (sp.savePointNum < 1 && placed)
                    check.Error(sp, nameof(sp.savePointNum), $"savePointNum must be 1 or more (0 is the start of the game, before any save point), not {sp.savePointNum}");
            foreach (var t in go.GetComponents<PlayerPositionTransferInfo>())
            {
                if (go.GetComponent<BoxCollider2D>() is null)
                    check.Error(t, "a transfer area needs a BoxCollider2D of its own: without one the boy never enters it");
                if (go.Tag != Tags.Trigger)
                    check.Error(t, $"a transfer area must be tagged \"{Tags.Trigger}\" (it is \"{go.Tag}\"): the boy only looks for a destination on trigger areas");
            }
            foreach (var a in go.GetComponents<ObjectActivator>())
            {
                if (go.GetComponent<BoxCollider2D>() is null)
                    check.Error(a, "an activator needs a BoxCollider2D of its own: without one the boy never enters it");
                if (a.targetObject is null && placed)
                    check.Error(a, nameof(a.targetObject), "an activator names no targetObject: it would have nothing to switch on");
            }
            foreach (var f in go.GetComponents<FadeScene>())
            {
                if (f.blackScreen is null)
                    check.Error(f, nameof(f.blackScreen), "an exit names no blackScreen: give it a screen-space Canvas with a full-screen black Image, switched off");
                else if (f.blackScreen.GetComponent<Image>() is null)
                    check.Error(f, nameof(f.blackScreen), $"the exit's blackScreen '{f.blackScreen.Name}' carries no UI Image: there would be nothing to fade in");
                else if (!OnScreenCanvas(check, f.blackScreen))
                    check.Error(f, nameof(f.blackScreen), $"the exit's blackScreen '{f.blackScreen.Name}' is not on a screen-space Canvas: it would not cover the screen");
            }
            foreach (var s in go.GetComponents<StageClearAtExit>())
            {
                if (go.GetComponent<FadeScene>() is null)
                    check.Error(s, "StageClearAtExit waits for its FadeScene's black screen: put it beside a FadeScene");
                if (s.target is null && placed)
                    check.Error(s, nameof(s.target), "StageClearAtExit names no target: give it the chapter's stage-clear screen");
                else if (s.target is not null && go.GetComponent<FadeScene>()?.blackScreen is { } black
                    && CanvasOf(check, black) is { } under && CanvasOf(check, s.target) is { } over && over.SortingOrder <= under.SortingOrder)
                    check.Error(s, nameof(s.target), $"the stage-clear screen '{s.target.Name}' is drawn under the black screen (canvas SortingOrder {over.SortingOrder}, not above {under.SortingOrder}): it would come up unseen");
            }
        }
    }

    private static bool OnScreenCanvas(ContentCheck check, GameObject go) => CanvasOf(check, go) is { IsScreenSpace: true };

    /// <summary>The canvas an object is drawn on: its own, or the nearest above it in the file.</summary>
    private static Canvas? CanvasOf(ContentCheck check, GameObject go)
    {
        for (var o = go; o is not null; o = check.ParentOf(o))
            if (o.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    /// <summary>The colliders whose contacts the object's components are told of: its own, and with a body those of children on it.</summary>
    private static IEnumerable<Collider2D> Heard(GameObject go)
    {
        var body = go.GetComponent<Rigidbody2D>();
        foreach (var c in go.GetComponentsInChildren<Collider2D>(includeInactive: true))
        {
            if (ReferenceEquals(c.GameObject, go)) yield return c;
            else if (body is not null && ReferenceEquals(c.AttachedRigidbody, body)) yield return c;
        }
    }

    /// <summary>
    /// The title starts on the logo without switching any screen, so its screens must be authored that
    /// way: the logo on, every other screen off (else two would show at once until the first change).
    /// </summary>
    public static void TitleScreens(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var go in check.Objects)
        {
            foreach (var title in go.GetComponents<StartUIStateController>())
            {
                foreach (var (state, screen) in title.stateObjects)
                {
                    if (screen is null) continue;
                    var logo = state == StartUIStateController.State.Logo;
                    if (screen.ActiveSelf != logo)
                        check.Error(title, nameof(title.stateObjects), logo
                            ? $"the Logo screen '{screen.Name}' must be authored active: the title starts on it"
                            : $"the {state} screen '{screen.Name}' must be authored inactive (active: false): the title starts with only the logo shown");
                }
            }
        }
    }
}
