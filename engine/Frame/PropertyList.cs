namespace Ky.Engine.Frame;

/// <summary>A list wrapped in an object, so that it can be kept with its owner in scene data.</summary>
public class PropertyList<T>
{
    public List<T> list = [];
}
