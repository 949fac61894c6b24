namespace IdleAngel.Engine;

/// <summary>A named recipe for an object tree; <see cref="Scene.Instantiate(Template, System.Numerics.Vector2, SceneObject?)"/> makes copies.</summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void BuildInto(SceneObject root) => _build(root);
}

public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public Template Register(Template template)
    {
        _templates[template.Name] = template;
        return template;
    }

    public Template Register(string name, Action<SceneObject> build) => Register(new Template(name, build));

    public bool Contains(string name) => _templates.ContainsKey(name);

    /// <summary>Adds a step to a registered template's recipe: copies made from now on get it too.</summary>
    public Template Extend(string name, Action<SceneObject> more)
    {
        var template = Get(name);
        return Register(name, root =>
        {
            template.BuildInto(root);
            more(root);
        });
    }

    public Template Get(string name)
        => _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}'");
}
