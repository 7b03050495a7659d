namespace Ky.Engine.Values;

/// <summary>Helpers for optional callbacks.</summary>
public static class KyType
{
    /// <summary>Calls <paramref name="action"/> with both arguments when it is set.</summary>
    public static void Invoke<T1, T2>(Action<T1, T2>? action, T1 a, T2 b) => action?.Invoke(a, b);
}
