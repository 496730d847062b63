namespace Engine.Core;

/// <summary>A monotonic source of real seconds. The engine reads wall time only through this.</summary>
public interface ITimeSource
{
    /// <summary>Seconds since an arbitrary fixed origin; never goes backwards.</summary>
    double Now { get; }
}
