namespace Deeplight.Engine.Core;

/// <summary>
/// A named factory for an object tree with its designer-set fields. Instantiate builds a
/// fresh tree with waking held back, then wakes it inside the call.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal GameObject Build()
    {
        var root = build();
        root.Name = Name;
        return root;
    }

    public override string ToString() => Name;
}
