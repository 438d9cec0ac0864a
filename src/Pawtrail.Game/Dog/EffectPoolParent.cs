using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Dog;

/// <summary>
/// A fixed set of effect objects cloned once from a template: handed out and given back instead of
/// being made and destroyed for every use. Filled on its first frame, released when destroyed.
/// </summary>
public abstract class EffectPoolParent<EffType> : Component where EffType : Component
{
    public GameObject? effectTemplate;

    public int poolLength;

    /// <summary>The idle effects; the first is handed out next.</summary>
    [RuntimeOnly] public List<EffType> pool = [];

    protected override void OnStart() => Init();

    protected override void OnDestroyed() => Release();

    public virtual void Init() { }

    public virtual void Release() { }

    public virtual void Push(EffType usedEff) { }

    public virtual EffType? Pop() => null;

    public bool CanUsePool() => pool.Count > 0;
}
