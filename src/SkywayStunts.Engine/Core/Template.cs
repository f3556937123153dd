namespace SkywayStunts.Engine.Core;

/// <summary>
/// A template for objects: a builder that fills a fresh root object with components and children.
/// <see cref="GameObject.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion)"/> runs it.
/// </summary>
public sealed class Template
{
    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        Build = build;
    }

    /// <summary>The name every instance starts with.</summary>
    public string Name { get; }

    /// <summary>Fills the new root object.</summary>
    public Action<GameObject> Build { get; }

    public override string ToString() => $"Template({Name})";
}
