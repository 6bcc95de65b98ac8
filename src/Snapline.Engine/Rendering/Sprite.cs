namespace Snapline.Engine.Rendering;

/// <summary>A named picture; the host draws each name (its sprites are made by code at start-up).</summary>
public sealed record Sprite(string Name);
