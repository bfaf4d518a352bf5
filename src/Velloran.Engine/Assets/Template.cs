namespace Velloran.Engine;

/// <summary>
/// A template named by a resource path: code that builds a fresh scene-object tree. Making a
/// copy runs the builder; behaviours are woken only after the whole tree is built.
/// </summary>
public sealed class Template : Asset
{
    private readonly Action<GameObject> m_Build;

    public Template(string path, Action<GameObject> build)
    {
        Path = path;
        name = path[(path.LastIndexOf('/') + 1)..];
        m_Build = build;
    }

    public GameObject Instantiate(Transform? parent = null)
    {
        GameObject root;
        using (World.BeginBuild())
        {
            root = new GameObject(name);
            if (parent is not null) root.transform.SetParent(parent);
            m_Build(root);
        }
        return root;
    }
}
