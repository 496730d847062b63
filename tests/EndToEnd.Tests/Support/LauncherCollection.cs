using Testing.Launcher;

namespace EndToEnd.Tests.Support;

/// <summary>The tests that touch the launcher's process-wide state, one at a time.</summary>
[CollectionDefinition(LauncherState.Name, DisableParallelization = true)]
public sealed class LauncherCollection;
