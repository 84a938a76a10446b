namespace Engine.UI.Layout;

/// <summary>Something that tells layouts how big it wants to be. Values below 0 mean "no opinion".</summary>
public interface ILayoutElement
{
    /// <summary>Works out the horizontal sizes (children have already done theirs).</summary>
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among the elements on one object, the highest priority with an opinion wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Something that sets rectangles: its children's (layout groups) or its own (fitters).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller that sizes its own rectangle; it runs before the other controllers on its object.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>An element a parent's layout may leave out.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Padding inside a layout's rectangle: left, right, top, bottom.</summary>
public record struct RectOffset(int Left, int Right, int Top, int Bottom)
{
    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;
}
