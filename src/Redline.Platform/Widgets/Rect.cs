/*
 * Holds a rectangle for widget layout, hit tests and scaling.
 */
using System.Numerics;

namespace Redline.Platform.Widgets;

public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>
    /// Right and bottom edges are excluded, so rectangles that touch never share a point.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;
    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));
    public Rect Scaled(float s, Vector2 offset) => new((X * s) + offset.X, (Y * s) + offset.Y, Width * s, Height * s);
}
