using System.Numerics;
using Engine.Core;

/// <summary>Constant turning about the chosen local axes: <see cref="perAngle"/> × 100 degrees a second on each.</summary>
public class Rolling : Behaviour
{
    public float perAngle;
    public bool x;
    public bool y;
    public bool z;

    protected override void LateUpdate()
    {
        var rate = perAngle * 100;
        var turn = new Vector3(x ? rate : 0, y ? rate : 0, z ? rate : 0) * Time.DeltaTime;
        Transform.LocalRotation *= MathEx.Euler(turn);
    }
}
