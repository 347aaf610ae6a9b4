namespace Fireline.Engine.Store;

/// <summary>
/// An open batch of <see cref="ProgressStore"/> sets; disposing it ends the batch, and the outermost batch
/// commits every set made inside it in one transaction. Use it with <c>using</c> around one game event.
/// </summary>
public readonly struct Batch : IDisposable
{
    private readonly ProgressStore? store;

    internal Batch(ProgressStore store) => this.store = store;

    public void Dispose() => store?.EndBatch();
}
