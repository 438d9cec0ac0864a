using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Dog;

/// <summary>A hidden thing the bark reveals: it fades in as the rings reach it, nearer things first.</summary>
public sealed class FindableEnemy : Component
{
    // The rings' pace: 0.4 s for every 6 units from the dog.
    private const float SecondsPerStretch = 0.4f;
    private const float Stretch = 6f;
    private const float FadeLength = 0.5f;

    public Curve curve = new();

    public void Found(Vector3 distance) => Found(distance.Length() / Stretch * SecondsPerStretch);

    public void Found(float delay) => AnimationFunction.GetInstance().FadeObj(GameObject, 1, delay, FadeLength, curve);
}
