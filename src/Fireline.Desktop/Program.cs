namespace Fireline.Desktop;

static class Program
{
    static int Main(string[] args) => App.Run(args, Console.Out, new MessageLog(Console.Error));
}
