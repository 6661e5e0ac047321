namespace Umbrix.Engine;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>What a texture shows outside 0..1.</summary>
public enum TextureWrapMode { Repeat, Clamp, Mirror }
