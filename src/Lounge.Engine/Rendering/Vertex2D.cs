using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>A corner of a 2D triangle: screen pixels, texture coordinates (0..1, top left origin) and a colour.</summary>
public readonly record struct Vertex2D(Vector2 Position, Vector2 TexCoord, Color Color)
{
    public Vertex2D(Vector2 position, Color color) : this(position, Vector2.Zero, color) { }
}
