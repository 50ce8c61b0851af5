using Trellan.Platform;

/// <summary>The flat colours of a figure.</summary>
public readonly record struct FigureColors(Color Skin, Color Shirt, Color Pants, Color Shoes, Color Hair, Color Eye);
