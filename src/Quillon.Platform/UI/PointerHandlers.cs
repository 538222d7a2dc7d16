namespace Quillon.Platform.UI;

/// <summary>Told when the pointer goes down on the node or one of its descendants.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Told of a click: press and release on the same handler, without a drag between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>Told when the pointer moves while held after going down on the node.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e);
}

/// <summary>Told of wheel movement over the node.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e);
}
