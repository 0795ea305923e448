using System.Runtime.CompilerServices;

namespace CardTable.Tests;

/// <summary>Settings of the whole test run, made before any test reads them: the remote configuration is fetched
/// from a closed loopback port, so no test (and no copy of the program a test starts) reaches out of the machine.</summary>
internal static class TestEnvironment
{
    public const string ClosedLoopbackHost = "http://127.0.0.1:9";

    [ModuleInitializer]
    internal static void Apply() => Environment.SetEnvironmentVariable(AppPrefModel.HostVariable, ClosedLoopbackHost);
}
