using System.Numerics;

namespace Bowling.Engine.Core;

/// <summary>A named factory of an object tree, copied into the scene by its Instantiate methods.</summary>
public sealed class ObjectTemplate
{
    private readonly Action<GameObject> _build;

    /// <param name="name">Name of the template and of every copy.</param>
    /// <param name="build">Fills a fresh root object with components and children.</param>
    public ObjectTemplate(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The name copies get, and the name templates are found by.</summary>
    public string Name { get; }

    /// <summary>
    /// Builds a copy at a world pose, optionally under a parent. The copy's components wake only once
    /// the whole tree is built, so the builder can fill their fields first.
    /// </summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var steps = EngineContext.Current.Steps;
        steps.BeginConstruction();
        try
        {
            var go = new GameObject(Name);
            if (parent is not null) go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.rotation = rotation;
            _build(go);
            return go;
        }
        finally
        {
            steps.EndConstruction();
        }
    }

    /// <summary>Builds a copy at the origin, unrotated.</summary>
    public GameObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity);

    /// <summary>The template's name.</summary>
    public override string ToString() => Name;
}
