using System.Runtime.CompilerServices;
using Platform.Scenes;

namespace Ky.Client.Framework;

/// <summary>
/// One user-data value per UI component. The table holds its components weakly and forgets destroyed
/// ones, so items of lists that come and go do not stay alive through it.
/// </summary>
public static class ExtUIBehaviour
{
    private static readonly ConditionalWeakTable<Component, Box> _argsDict = new();

    /// <summary>Replaces the component's value with <paramref name="args_"/> (none is stored like any value).</summary>
    public static void SetUserData(Component component_, object? args_)
    {
        ArgumentNullException.ThrowIfNull(component_);
        _argsDict.AddOrUpdate(component_, new Box(args_));
    }

    /// <summary>The component's value; none when it has none or is destroyed.</summary>
    public static object? GetUserData(Component? component_)
    {
        if (component_ is null || !_argsDict.TryGetValue(component_, out Box? box))
        {
            return null;
        }

        if (component_.IsDestroyed)
        {
            _argsDict.Remove(component_);
            return null;
        }

        return box.Value;
    }

    /// <summary>Whether the component has an entry (a stored none counts).</summary>
    public static bool HasUserData(Component? component_) =>
        component_ is { IsDestroyed: false } && _argsDict.TryGetValue(component_, out _);

    private sealed record Box(object? Value);
}
