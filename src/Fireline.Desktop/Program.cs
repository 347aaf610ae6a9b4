namespace Fireline.Desktop;

static class Program
{
    static int Main(string[] args) => App.Run(args, Console(static () => System.Console.Out), new MessageLog(Console(static () => System.Console.Error)));

    /// <summary>
    /// A standard stream, or one that fails every write when it cannot be opened: started with it closed (`&gt;&amp;-`),
    /// the runtime throws as soon as the stream is first used, and the program then handles it as any stream that
    /// cannot be written.
    /// </summary>
    static TextWriter Console(Func<TextWriter> open)
    {
        try
        {
            return open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new UnwritableOutput(App.OutputError(e));
        }
    }

    sealed class UnwritableOutput(string reason) : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException(reason);
    }
}
