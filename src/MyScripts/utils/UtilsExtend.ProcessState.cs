// What the utility class keeps for the whole process, put back as the class first had it.
public static partial class UtilsExtend
{
    /// <summary>
    /// Empties <see cref="fileDataCache"/>, forgets <see cref="StreamPath"/> (the next read works it
    /// out again) and gives the unit sizes their first values. For a process that starts over without
    /// ending (tests between runs, the unload of a logic module): call it where nothing else is using
    /// the class at the same time.
    /// </summary>
    public static void ResetProcessState()
    {
        fileDataCache.Clear();
        Volatile.Write(ref streamPath, string.Empty);
        ResetTimeUnits();
    }
}
