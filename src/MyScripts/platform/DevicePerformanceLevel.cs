/// <summary>How much the device can be asked to draw; the game logic picks its quality settings from it.</summary>
public enum DevicePerformanceLevel
{
    Low = 0,
    Mid = 1,
    High = 2,
}
