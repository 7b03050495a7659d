using System.Numerics;
using Ky.Engine;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.App.Tests.Shell;

/// <summary>A fresh run with the frame component and a hidden window, whose frames the GPU draws; a folder for the files written.</summary>
internal sealed class GlRun : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly RaylibWindow _window;

    public GlRun()
    {
        _window = RaylibWindow.Open(new WindowOptions(160, 120, "photo test", Hidden: true));
        KyEngine.Init(new SceneObject("Entry"));
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("ky-gl-photos").FullName;

    /// <summary>One frame drawn by the window.</summary>
    public void Frame() => _window.RunFrame();

    /// <summary>A mesh at <paramref name="position"/> in one unlit colour, both faces drawn.</summary>
    public static SceneObject Shape(string name, Vector3[] corners, int[] triangles, Color colour, Vector3 position)
    {
        var mesh = new Mesh { Name = name, Vertices = corners };
        mesh.Triangles = [.. triangles, .. triangles.Chunk(3).SelectMany(t => new[] { t[0], t[2], t[1] })];
        var shape = new SceneObject(name);
        shape.Transform.Position = position;
        shape.AddComponent<MeshFilter>().SharedMesh = mesh;
        shape.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit) { Color = colour };
        return shape;
    }

    public void Dispose()
    {
        _window.Dispose();
        _runner.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
