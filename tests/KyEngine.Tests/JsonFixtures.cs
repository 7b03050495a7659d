using System.Numerics;
using Ky.Engine.Values;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Engine.Tests;

// Value classes the JSON tests read and write; their public fields are the JSON form.
public enum Shade
{
    Light,
    Dark,
    Deep = 7,
}

/// <summary>One field of any type, for tables of single values.</summary>
public sealed class Box<TValue> : JsonClass<Box<TValue>>
{
    public TValue? value;
}

public class BaseRecord : JsonClass<BaseRecord>
{
    public static int counter = 5;
    public int first = 1;

    public string Label { get; set; } = "prop";
}

public sealed class DerivedRecord : BaseRecord
{
    public string second = "two";

    [NonJsonSerializeField]
    public int hidden = 9;

    public float third = 3f;

    public SceneObject? sceneObject;
}

public sealed class Point
{
    public int x;
    public int y;
}

public sealed class Shape : JsonClass<Shape>
{
    public string name = "shape";
    public Point origin = new();
    public List<Point> points = [];
    public int[] counts = [];
    public Shade shade;
    public float scale = 1f;

    public string Caption { get; set; } = string.Empty;

    public string Fixed { get; } = "fixed";
}

/// <summary>Every value kind the JSON form carries.</summary>
public sealed class AllKinds : JsonClass<AllKinds>
{
    public bool flag;
    public byte b;
    public sbyte sb;
    public short s;
    public ushort us;
    public int i;
    public uint ui;
    public long l;
    public ulong ul;
    public float f;
    public double d;
    public decimal m;
    public char c;
    public string? text;
    public string? none;
    public Shade shade;
    public int? maybe;
    public int? nothing;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q;
    public Color colour;
    public Point? point;
    public List<string> names = [];
    public float[] floats = [];
    public List<List<int>> grid = [];
    public Dictionary<string, int> table = [];
    public Shape? child;
}

/// <summary>A class that reads itself in its own way: it upper-cases its name after reading.</summary>
public sealed class Shouting : JsonClass<Shouting>
{
    public string name = string.Empty;

    public override void FromString(string json_)
    {
        base.FromString(json_);
        name = name.ToUpperInvariant();
    }
}

public sealed class Holder : JsonClass<Holder>
{
    public Shouting? inner;
}

public sealed class Node : JsonClass<Node>
{
    public Node? next;
}
