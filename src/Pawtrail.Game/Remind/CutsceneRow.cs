using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Content;

namespace Pawtrail.Game.Remind;

/// <summary>What a row of a cutscene written in a chapter file does.</summary>
public enum CutsceneRowKind
{
    Move,
    Fade,
    Delay,
    Sound,
    Parameter,
    Speech,
    Once,
    Sequence,
}

/// <summary>
/// One row of a cutscene written as data (<see cref="CutsceneTrigger"/>). Which fields a row takes
/// depends on its kind; a field the kind has no use for is an error rather than silently ignored, since
/// it is most likely a row whose kind was mistyped. Positions are x, y from the trigger's anchor; the
/// actor keeps its own depth.
/// </summary>
public sealed class CutsceneRow : IContentBound
{
    public CutsceneRowKind kind;

    /// <summary>The figure it acts on: <c>{ref: id}</c> of an object with a RemindActor.</summary>
    public RemindActor? actor;

    /// <summary>Instead of an actor: the chapter's main camera (its RemindActor), found when the chapter starts.</summary>
    public bool? camera;

    /// <summary>Seconds the row takes (Move, Fade, Delay).</summary>
    public float? time;

    /// <summary>Move: where to, from the anchor.</summary>
    public Vector2? to;

    /// <summary>Move: where from, from the anchor; without it the move sets off from wherever the actor stands.</summary>
    public Vector2? from;

    /// <summary>Fade: [from, to] alpha.</summary>
    public Vector2? alpha;

    /// <summary>Move, Fade: the easing; a straight line without it.</summary>
    public Curve? curve;

    /// <summary>Sound: the clip played on the actor's audio player.</summary>
    public AudioClip? sound;

    /// <summary>Parameter: the animator parameter; with none of the values below it is fired as a trigger.</summary>
    public string? param;

    public int? intValue;
    public float? floatValue;
    public bool? boolValue;

    /// <summary>Speech: the line the boy says in his bubble.</summary>
    public string? line;

    /// <summary>Once, Sequence: the rows of the group (run together, or one after another).</summary>
    public List<CutsceneRow>? rows;

    private static readonly string[] AllFields = ["actor", "camera", "time", "to", "from", "alpha", "curve", "sound", "param", "intValue", "floatValue", "boolValue", "line", "rows"];

    /// <summary>The fields each kind must have, and those it may have on top.</summary>
    private static (string[] Needs, string[] May) FieldsOf(CutsceneRowKind kind) => kind switch
    {
        CutsceneRowKind.Move => (["actor", "time", "to"], ["from", "curve"]),
        CutsceneRowKind.Fade => (["actor", "time", "alpha"], ["curve"]),
        CutsceneRowKind.Delay => (["time"], []),
        CutsceneRowKind.Sound => (["actor", "sound"], []),
        CutsceneRowKind.Parameter => (["actor", "param"], ["intValue", "floatValue", "boolValue"]),
        CutsceneRowKind.Speech => (["line"], []),
        CutsceneRowKind.Once or CutsceneRowKind.Sequence => (["rows"], []),
        _ => ([], []),
    };

    private bool Has(string field) => field switch
    {
        "actor" => actor is not null || camera == true,
        "camera" => camera is not null,
        "time" => time is not null,
        "to" => to is not null,
        "from" => from is not null,
        "alpha" => alpha is not null,
        "curve" => curve is not null,
        "sound" => sound is not null,
        "param" => param is not null,
        "intValue" => intValue is not null,
        "floatValue" => floatValue is not null,
        "boolValue" => boolValue is not null,
        "line" => line is not null,
        "rows" => rows is not null,
        _ => false,
    };

    public bool IsGroup => kind is CutsceneRowKind.Once or CutsceneRowKind.Sequence;

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (!Enum.IsDefined(kind)) return;
        var (needs, may) = FieldsOf(kind);
        foreach (var f in AllFields)
        {
            var has = Has(f);
            if (f == "camera") continue;
            if (!has && Array.IndexOf(needs, f) >= 0)
                issues.Error(f == "actor" ? $"a {kind} row needs 'actor' ({{ref: id}} of an object of this file with a RemindActor) or 'camera: true'" : $"a {kind} row needs '{f}'");
            else if (has && Array.IndexOf(needs, f) < 0 && Array.IndexOf(may, f) < 0) issues.Error(f, $"a {kind} row has no use for '{f}' ({Describe(kind)})");
        }
        if (time is { } t && (t < 0 || (t == 0 && kind != CutsceneRowKind.Delay)))
            issues.Error("time", kind == CutsceneRowKind.Delay ? $"time must be 0 or more, not {t}" : $"time must be more than 0, not {t}");
        if (camera is not null && (actor is not null || camera == false || Array.IndexOf(needs, "actor") < 0))
            issues.Error("camera", actor is not null ? "a row names 'actor' or 'camera: true', not both" : Array.IndexOf(needs, "actor") < 0 ? $"a {kind} row has no use for 'camera'" : "camera is only ever true: leave it out and name an 'actor'");
        if (new[] { intValue is not null, floatValue is not null, boolValue is not null }.Count(x => x) > 1)
            issues.Error("a Parameter row sets one value: intValue, floatValue or boolValue (none fires a trigger)");
        if (param is "") issues.Error("param", "param can't be empty");
        if (rows is not null)
        {
            if (rows.Count == 0) issues.Error("rows", $"a {kind} row needs at least one row in 'rows'");
            // The animator's groups are flat: a group inside a group would close its parent early.
            if (rows.Any(r => r.IsGroup)) issues.Error("rows", "a group's rows can't hold another Once or Sequence");
        }
    }

    private static string Describe(CutsceneRowKind kind)
    {
        var (needs, may) = FieldsOf(kind);
        var all = needs.Concat(may).Select(f => $"'{f}'");
        return $"it takes {string.Join(", ", all)}";
    }
}
