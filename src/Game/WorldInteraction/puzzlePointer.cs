using System.Numerics;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// A dial that hints at a lever puzzle: it rests at −<see cref="offset"/> degrees, each raised lever of the
/// solution (<see cref="goodObjID"/>) swings it 2.575 steps one way and each other raised lever one step back,
/// a step being <see cref="offset"/> over the number of levers.
/// </summary>
public sealed class puzzlePointer : Behaviour
{
    public const float GoodWeight = 2.575f;

    public List<ClipAnimation?> checkObjs = [];
    /// <summary>Positions in <see cref="checkObjs"/> of the levers raised in the solution.</summary>
    public List<int> goodObjID = [];
    public float offset;

    protected override void OnUpdate()
    {
        int n = checkObjs.Count;
        float angle = -offset;
        // No levers: no step to take (offset / 0 would turn the dial to nowhere), so it rests.
        if (n > 0)
        {
            float step = offset / n;
            for (int i = 0; i < n; i++)
            {
                var lever = checkObjs[i];
                if (!Component.IsAlive(lever) || lever!.GameObject.Name != Lever.Up)
                    continue;
                angle += goodObjID.Contains(i) ? step * GoodWeight : -step;
            }
        }
        Transform.LocalRotation = MathX.Euler(new Vector3(0f, angle, 0f));
    }
}
