namespace Quillon.Platform.UI;

/// <summary>What a recycling list asks of its owner: sizes, the scroll offset, and rows to create and bind.</summary>
public interface IRecyclingListSource
{
    int RowCount { get; }

    /// <summary>Height of every row, in canvas units.</summary>
    float RowHeight { get; }

    float ViewportHeight { get; }

    /// <summary>Distance scrolled from the first row, in canvas units.</summary>
    float ScrollOffset { get; }

    /// <summary>Creates one row under the parent; rows are reused for other indices as the list scrolls.</summary>
    UiNode CreateRow(UiNode parent);

    /// <summary>Makes a row show an index.</summary>
    void BindRow(UiNode row, int index);
}
