using Engine.Core;

namespace Engine.Platform;

/// <summary>The application facts of a host's engine, reached from the host that backends and tests hold.</summary>
public static class EngineHostExtensions
{
    extension(EngineHost host)
    {
        public ApplicationState Application => host.Context.Services.Get<ApplicationState>();
    }
}
