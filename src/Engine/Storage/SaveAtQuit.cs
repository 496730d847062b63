using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The last try of an engine's preference store: as the host shuts down it writes what a failed write
/// left pending (the disk may have room again by then). There is no caller left to tell, so a failure now
/// is logged with what is lost.
/// </summary>
internal static class SaveAtQuit
{
    public static T Register<T>(EngineContext context, T store)
        where T : IPreferenceStore
    {
        context.Services.Get<ApplicationLifecycle>().Quitting += () =>
        {
            try
            {
                store.Save();
            }
            catch (IOException e)
            {
                Logger.Error($"{e.Message}; the preference changes since the last write are lost");
            }
        };
        return store;
    }
}
