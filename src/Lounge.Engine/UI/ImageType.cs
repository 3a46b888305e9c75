namespace Lounge.Engine.UI;

public enum ImageType
{
    /// <summary>The whole picture stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine slices: corners keep their size, edges and centre stretch.</summary>
    Sliced = 1,

    /// <summary>A part of the picture by <see cref="Image.FillAmount"/>, along <see cref="Image.FillMethod"/>.</summary>
    Filled = 2,
}
