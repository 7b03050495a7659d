namespace Ky.Engine.Frame;

// Both arities share the name, so they share the file.

/// <summary>Two values by reference.</summary>
public class Pair<T1, T2>(T1 k, T2 v)
{
    public T1 k = k;
    public T2 v = v;
}

/// <summary>Three values by reference.</summary>
public class Pair<T1, T2, T3>(T1 x, T2 y, T3 z)
{
    public T1 x = x;
    public T2 y = y;
    public T3 z = z;
}
