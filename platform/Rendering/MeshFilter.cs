using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    [SceneData]
    private Mesh? _sharedMesh;

    private Mesh? _ownedMesh;

    /// <summary>The mesh, shared with whoever else uses it.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }

    /// <summary>
    /// The mesh as this filter's own: the first read replaces a shared mesh by a copy, so that changes
    /// stay on this object. The copy belongs to the caller, who destroys it when done (a collected
    /// mesh's GPU copy is freed by the renderer in any case).
    /// </summary>
    public Mesh? Mesh
    {
        get
        {
            if (_sharedMesh is null || ReferenceEquals(_sharedMesh, _ownedMesh))
            {
                return _sharedMesh;
            }

            _ownedMesh = Instantiate(_sharedMesh);
            _ownedMesh.Name = _sharedMesh.Name + " (Instance)";
            _sharedMesh = _ownedMesh;
            return _ownedMesh;
        }

        set => _sharedMesh = value;
    }
}
