/*
 * Checks the version text and the exit codes when standard output or standard error cannot be
 * written. The first tests call App.Run in this process with captured or failing writers. The last
 * one starts the built program through a shell, because a full device or a closed descriptor
 * exists only for a real process.
 */
using System.Diagnostics;
using System.Reflection;
using Fireline.Desktop;
using Fireline.Game;

namespace Fireline.Tests.Desktop;

/// <summary>What the program prints on its own behalf: the version, and what happens when its output cannot be written.</summary>
public sealed class ProgramOutputTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "fireline-output-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("-V")]
    public void Version_PrintsTheProjectsVersion(string arg)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(App.ExitOk, App.Run([arg], stdout, stderr));
        Assert.Equal($"fireline {GameInfo.Version}\n", stdout.ToString());
        Assert.Equal("", stderr.ToString());
        // The one source is the build's version: the assembly's own number begins with it.
        var assembly = typeof(GameInfo).Assembly.GetName().Version!;
        // An assembly version has four parts, so a version such as 1.2.3 appears there as 1.2.3.0.
        // That is why this is a prefix check, while the informational version must match exactly.
        Assert.StartsWith(GameInfo.Version, assembly.ToString(), StringComparison.Ordinal);
        Assert.Equal(GameInfo.Version, typeof(App).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--version")]
    [InlineData("--headless", "--frames", "2", "--print-store")]
    public void OutputThatCannotBeWritten_IsSaidOnStderr_AndTheRunFails(params string[] args)
    {
        var stderr = new StringWriter();
        // BrokenWriter throws on the first character, and its exception message is the tail of the
        // line expected below.
        int code = App.Run([.. args, "--data-dir", dataDir], new MessageLogTests.BrokenWriter(), stderr);
        Assert.Equal(App.ExitGameFailed, code);
        Assert.Equal("fireline: cannot write to standard output: No space left on device\n", stderr.ToString().ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("--help > /dev/full", 1, "fireline: cannot write to standard output: ")]
    [InlineData("--version 2> /dev/full", 0, "")]
    [InlineData("--bogus 2> /dev/full", 2, "")]
    [InlineData("--help >&-", 1, "fireline: cannot write to standard output: Bad file descriptor\n")]
    [InlineData("--headless --frames 2 --print-store --data-dir DIR >&-", 1, "fireline: cannot write to standard output: Bad file descriptor\n")]
    [InlineData("--version 2>&-", 0, "")]
    [InlineData("--bogus 2>&-", 2, "")]
    public void TheProgram_WithAFullDiskOrAClosedStream_ExitsWithACode_NotACrash(string redirect, int expectedCode, string said)
    {
        // /dev/full and this shell syntax are tied to the platform, so elsewhere the case returns
        // early and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string program = Path.Combine(AppContext.BaseDirectory, "fireline.dll");
        var start = new ProcessStartInfo("sh") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        // exec replaces the shell with dotnet, so the exit code read below is the program's own.
        // The redirection applies inside the shell and overrides the pipe set up above for that
        // stream.
        start.ArgumentList.Add($"exec dotnet '{program}' {redirect.Replace("DIR", $"'{dataDir}'", StringComparison.Ordinal)}");
        using var p = Process.Start(start)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(expectedCode, p.ExitCode);
        // Rows that break standard error have no text to read back, so their expectation is empty
        // and the exit code carries the check.
        if (said.Length > 0) Assert.StartsWith(said, err, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", err, StringComparison.Ordinal);
    }
}
