using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// An object that crosses the picture in two stages: a first leg from where it stands in the
/// scene, then, once that leg has completed, a jump to where the crossing begins and an endless
/// crossing from there. Pausing during the first leg delays the crossing.
/// </summary>
public static class Crossing
{
    public static TweenChain Of(Engine engine, Func<bool> ownerAlive, Func<GameObject?> target,
        Motion leg, Func<Vector3, Vector3> jump, Motion crossing) =>
        new(ownerAlive, loop: false,
            ChainStep.Of(engine, target, leg),
            ChainStep.Of(engine, target, crossing, t => t.LocalPosition = jump(t.LocalPosition)));
}
