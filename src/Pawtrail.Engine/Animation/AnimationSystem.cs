using Pawtrail.Engine.Loop;

namespace Pawtrail.Engine.Animation;

/// <summary>
/// Steps every active animator once a frame, after all per-frame steps, so that parameters set by game
/// code in any order during the frame are all seen before transitions are taken.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator?> _animators = [];
    private bool _holes;

    private AnimationSystem() { }

    public static AnimationSystem Of(World world)
    {
        var system = world.Services.Find<AnimationSystem>();
        if (system is not null) return system;
        system = new AnimationSystem();
        world.Services.Set(system);
        world.AddFrameSystem(SystemSlot.Animation, system);
        return system;
    }

    internal void Add(Animator a)
    {
        a.Slot = _animators.Count;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (a.Slot < 0) return;
        _animators[a.Slot] = null;
        a.Slot = -1;
        _holes = true;
    }

    public void Step(GameTime time)
    {
        if (_holes)
        {
            var w = 0;
            for (var r = 0; r < _animators.Count; r++)
            {
                var a = _animators[r];
                if (a is null) continue;
                a.Slot = w;
                _animators[w++] = a;
            }
            _animators.RemoveRange(w, _animators.Count - w);
            _holes = false;
        }
        var count = _animators.Count;
        for (var i = 0; i < count; i++) _animators[i]?.Tick(time.FrameDeltaTime);
    }
}
