using Fireline.Engine.Core;

namespace Fireline.Game.Opponents;

/// <summary>How an opponent beyond the window is marked at the screen's edge: a disc in its colour with its letter.</summary>
public readonly record struct OpponentMarker(string Letter, Rgba Colour);
