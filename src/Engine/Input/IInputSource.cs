namespace Engine.Input;

/// <summary>
/// Where an engine's input comes from: the desktop backend, or a test script. The engine reads it
/// once at the start of every frame and works out phases, deltas and "this frame" edges itself.
/// </summary>
public interface IInputSource
{
    /// <summary>Writes the devices' state as it is now into <paramref name="sample"/>, which arrives cleared.</summary>
    void Read(InputSample sample);
}
