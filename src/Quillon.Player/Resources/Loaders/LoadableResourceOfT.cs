namespace Quillon.Player.Resources;

/// <summary>A loader with a typed value: none until loaded and after a failed load.</summary>
public abstract class LoadableResource<T> : LoadableResource
    where T : class
{
    public T? value;
}
