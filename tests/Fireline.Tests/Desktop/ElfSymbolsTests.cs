/*
 * Reads symbols from the raylib library beside the test binaries, then feeds ElfSymbols.Read
 * damaged files that it must refuse with InvalidDataException. The damaged files go to a uniquely
 * named temp path, which Dispose deletes after each test.
 */
using Fireline.Desktop;

namespace Fireline.Tests.Desktop;

public sealed class ElfSymbolsTests : IDisposable
{
    static readonly string Raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    readonly string junk = Path.Combine(Path.GetTempPath(), "fireline-elf-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (File.Exists(junk)) File.Delete(junk);
    }

    [Fact]
    public void RaylibsLibrary_KeepsGlfwsFunctions_WhereQuickClicksLooksForThem()
    {
        Assert.True(File.Exists(Raylib), Raylib);

        var found = ElfSymbols.Read(Raylib, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "noSuchSymbol");

        // Four names are asked for; the unknown one is left out of the result instead of raising
        // an error.
        Assert.Equal(3, found.Count);
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
        Assert.Equal(3, found.Values.Distinct().Count());
    }

    /// <summary>
    /// The second row has the ELF signature, but its class byte of 1 means 32-bit.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 1, 1 })]
    public void NotA64BitElfFile_IsRefused(byte[] start)
    {
        var bytes = new byte[128];
        start.CopyTo(bytes, 0);
        File.WriteAllBytes(junk, bytes);

        Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(junk, "GetWindowHandle"));
    }

    [Fact]
    public void SectionTableBeyondTheFile_IsRefused()
    {
        // The header stays genuine; only the data it points to is cut off.
        var bytes = File.ReadAllBytes(Raylib)[..4096];
        File.WriteAllBytes(junk, bytes);

        Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(junk, "GetWindowHandle"));
    }
}
