/*
 * Clones poolLength inactive rings when the inherited OnStart calls Init, then lends them through
 * Pop and takes them back through Push. The inherited list holds idle rings only, so a lent ring
 * is out of it until pushed back.
 */
using Pawtrail.Engine.Content;

namespace Pawtrail.Game.Dog;

/// <summary>The bark's rings. They are used in turn: the one given back first goes out first again.</summary>
public sealed class CustomWavePool : EffectPoolParent<CustomWaveCreator>, IContentBound
{
    public override void Init()
    {
        if (effectTemplate is null) return;
        for (var i = 0; i < poolLength; i++)
        {
            var clone = Instantiate(effectTemplate, Transform);
            var ring = clone.GetComponent<CustomWaveCreator>();
            clone.SetActive(false);
            if (ring is null)
            {
                Log.Error($"CustomWavePool: the template '{effectTemplate.Name}' has no CustomWaveCreator.");
                // The clones share one template, so the next would lack the component too; the
                // pool stays empty.
                return;
            }
            ring.parentPool = this;
            pool.Add(ring);
        }
    }

    public override void Release() { }

    public override CustomWaveCreator? Pop()
    {
        // The pool never grows: on null, DogBarkCtrl.IECreateWaves ends that bark's rings early.
        if (!CanUsePool()) return null;
        var ring = pool[0];
        ring.GameObject.SetActive(true);
        pool.RemoveAt(0);
        return ring;
    }

    public override void Push(CustomWaveCreator usedEff)
    {
        usedEff.GameObject.SetActive(false);
        // Joins the tail while Pop takes index 0: from A, B, C, lending A and returning it leaves
        // B, C, A.
        pool.Add(usedEff);
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (poolLength < 0) issues.Error(nameof(poolLength), $"poolLength must be 0 or more rings, not {poolLength}");
        else if (poolLength > 0 && effectTemplate is null)
            issues.Error(nameof(effectTemplate), "effectTemplate must name the ring template to clone ({template: Ring})");
    }
}
