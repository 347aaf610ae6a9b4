namespace Fireline.Engine.Store;

/// <summary>Another process holds the lock of the store's folder; the message says which folder, in one line.</summary>
public sealed class StoreInUseException(string message, Exception? inner = null) : IOException(message, inner);
