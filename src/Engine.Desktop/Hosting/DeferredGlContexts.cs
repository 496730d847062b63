using System.Reflection;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop.Hosting;

/// <summary>
/// The window library (MonoGame 3.8.6, OpenGL) defers deleting a closed window's GL context to the
/// next turn of its run loop, which never comes: the window system shuts down first, and the next
/// window's loop then deletes the stale context against a closed display and crashes the process.
/// Deleting the deferred contexts while the window system is still up lets one process open window
/// after window (the tests do). The hook is internal to the library, so it is looked up by name;
/// should a later version drop it, nothing is done here.
/// </summary>
internal static class DeferredGlContexts
{
    private static readonly MethodInfo? DeleteDeferred =
        typeof(GraphicsDevice).GetMethod("DisposeContexts", BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes);

    public static void DeleteNow() => DeleteDeferred?.Invoke(null, null);
}
