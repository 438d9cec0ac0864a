using Pawtrail.Engine.Audio;
using System.Threading;

namespace Pawtrail.Game.Art;

/// <summary>
/// Every sound the game names, synthesized once and kept (ahead of time in a window run, otherwise on
/// first use) at 44.1 kHz: the effects mono, the tunes (the title's "Bgm" and each chapter's theme) in
/// stereo. Content finds them by name through <see cref="Find"/> (the program hands it to the content library).
/// <para>
/// Each sound is made once, so its loops never run long enough for the tiered JIT to optimise them
/// while they matter; the synthesizer's inner loops ask for full optimisation up front instead.
/// </para>
/// </summary>
public static class SoundBank
{
    public const int SampleRate = AudioClip.DefaultSampleRate;

    // In the order the game meets them: the title's tune and the effects every scene's pool names, then
    // the chapters' themes. Named: a sound the game asks a pool for by name (every pool needs its row);
    // the themes are only clips, played under "Bgm".
    private static readonly (string Name, Func<float[]> Recipe, bool Stereo, bool Named)[] s_recipes =
    [
        ("Bgm", Themes.Title, true, true),
        ("Throw Ball", GameSounds.ThrowBall, false, true),
        ("Howling", () => DogVoice.Howl(), false, true),
        ("Bark", () => DogVoice.Bark(), false, true),
        ("Bridge", GameSounds.Bridge, false, true),
        ("Bell", GameSounds.Bell, false, true),
        ("ClearDoor In", GameSounds.ClearDoorIn, false, true),
        ("Helper", GameSounds.Helper, false, true),
        ("Hurt", GameSounds.Hurt, false, true),
        ("Fall", GameSounds.Fall, false, true),
        ("Bgm Meadow", Themes.Meadow, true, false),
        ("Bgm Orchard", Themes.Orchard, true, false),
        ("Bgm Lakeside", Themes.Lakeside, true, false),
    ];

    // Lazy per clip: a scene that names two sounds pays for two, and worlds on other threads share them safely.
    private static readonly Dictionary<string, Lazy<AudioClip>> s_made = s_recipes.ToDictionary(
        r => r.Name, r => new Lazy<AudioClip>(() => Make(r.Name), System.Threading.LazyThreadSafetyMode.ExecutionAndPublication), StringComparer.Ordinal);

    private static int s_madeAhead;

    /// <summary>
    /// Starts making every sound on a thread of its own, in the order the game meets them, so that no frame
    /// waits for synthesis. A sound asked for before it is ready is waited for (and never missing). Once per
    /// process; later calls do nothing.
    /// </summary>
    public static void MakeAllInBackground()
    {
        if (Interlocked.Exchange(ref s_madeAhead, 1) != 0) return;
        var thread = new Thread(static () =>
        {
            foreach (var (name, _, _, _) in s_recipes)
            {
                // A recipe that throws throws again for whoever asks for it: nothing is lost here.
                try { _ = s_made[name].Value; }
                catch (Exception) { }
            }
        })
        { IsBackground = true, Name = "Sound synthesis" };
        thread.Start();
    }

    /// <summary>The names of every sound the game plays by name: each scene's pool holds a row for each.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. s_recipes.Where(r => r.Named).Select(r => r.Name)];

    /// <summary>Every clip the bank can make: the named sounds and the chapters' themes.</summary>
    public static IReadOnlyList<string> ClipNames { get; } = [.. s_recipes.Select(r => r.Name)];

    /// <summary>The clip of this name (made once, then shared), or null for a name the bank does not know.</summary>
    public static AudioClip? Find(string name)
        => name is not null && s_made.TryGetValue(name, out var clip) ? clip.Value : null;

    /// <summary>Synthesizes the clip afresh, bypassing the cache.</summary>
    /// <exception cref="KeyNotFoundException">The bank has no sound of that name.</exception>
    public static AudioClip Make(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var (known, recipe, stereo, _) in s_recipes)
        {
            if (!string.Equals(known, name, StringComparison.Ordinal)) continue;
            return stereo ? AudioClip.FromStereoSamples(name, recipe(), SampleRate) : AudioClip.FromSamples(name, recipe(), SampleRate);
        }
        throw new KeyNotFoundException($"The sound bank has no sound named '{name}'.");
    }
}
