using SkiaSharp;

namespace Velloran.Content.Art;

/// <summary>One texture file to draw: where it goes, its size, and the drawing.</summary>
internal sealed record PictureJob(string RelativePath, int Width, int Height, bool Shipped, Action<SKCanvas> Paint);
