using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>A quad's four corners held inside the object that owns them, so reading them every frame follows no further reference.</summary>
[InlineArray(4)]
internal struct QuadCorners
{
    private Vector3 first;
}
