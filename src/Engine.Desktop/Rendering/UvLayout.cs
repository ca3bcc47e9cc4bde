using System.Numerics;

namespace Quarnel.Engine.Desktop.Rendering;

/// <summary>Which texture set a mesh is drawn with and the material's tiling baked into its buffer.</summary>
internal readonly record struct UvLayout(bool SecondSet, Vector2 Offset, Vector2 Scale);
