/*
 * Finds the StoreKillProbe build whose configuration and framework match the running test
 * assembly, and launches it through the dotnet host with both output streams redirected. The
 * caller owns the returned process, so it must drain the streams, wait for the exit and dispose
 * it.
 */
using System.Diagnostics;
using System.Globalization;

namespace Fireline.Tests.Store;

/// <summary>Starts the StoreKillProbe program, a child process that writes a store until it is killed.</summary>
internal static class StoreProbe
{
    public static Process Start(params object[] arguments)
    {
        // The probe builds alongside this assembly: tests/<project>/bin/<configuration>/<framework>/.
        var framework = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var configuration = framework.Parent!;
        // Climbs from the configuration folder through bin and the project folder to tests.
        var testsDir = configuration.Parent!.Parent!.Parent!;
        var probeDll = Path.Combine(
            testsDir.FullName, "StoreKillProbe", "bin", configuration.Name, framework.Name, "StoreKillProbe.dll");
        Assert.True(File.Exists(probeDll), "probe not built at " + probeDll);

        // Falls back to the dotnet on PATH when the variable is unset.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(probeDll);
        foreach (var argument in arguments)
        {
            // Invariant formatting keeps a number's text the same under every machine culture.
            start.ArgumentList.Add(Convert.ToString(argument, CultureInfo.InvariantCulture)!);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("could not start the store probe");
    }
}
