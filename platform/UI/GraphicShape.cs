namespace Trellan.Platform;

/// <summary>The outline a graphic is drawn in and takes presses within.</summary>
public enum GraphicShape { Rect, RoundedRect, Circle }
