using Engine.Core;
using Engine.Rendering;

/// <summary>Keeps this object at <see cref="target"/>'s world position every frame; with <see cref="NoTargetWithCamera"/> and no target, the main camera is the target.</summary>
public class AlwaySamePosition : Behaviour
{
    public Transform? target;
    public bool NoTargetWithCamera;

    protected override void Awake()
    {
        if (target is null && NoTargetWithCamera)
        {
            target = Camera.Main?.Transform;
        }
    }

    protected override void Update()
    {
        if (IsAlive(target))
        {
            Transform.Position = target!.Position;
        }
    }
}
