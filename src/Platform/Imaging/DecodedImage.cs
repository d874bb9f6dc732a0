namespace Platform;

/// <summary>An image as RGBA bytes, top row first.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);
