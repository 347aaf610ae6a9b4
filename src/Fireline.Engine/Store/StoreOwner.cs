namespace Fireline.Engine.Store;

/// <summary>
/// Whose store it is, as its messages say: <see cref="Program"/> starts every line (as a command-line program's
/// messages do) and <see cref="Product"/> is the one another running copy would be ("another X is using ...").
/// </summary>
public readonly record struct StoreOwner(string Program, string Product);
