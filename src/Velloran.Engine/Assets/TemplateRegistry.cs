/*
 * Maps case-sensitive resource paths to templates in one static dictionary. Resources.LoadTemplate
 * looks here on each call, outside its asset cache, so registering a path again takes effect at
 * the next load.
 */
namespace Velloran.Engine;

/// <summary>Where template builders are registered by resource path.</summary>
public static class TemplateRegistry
{
    private static readonly Dictionary<string, Template> s_Templates = new(StringComparer.Ordinal);

    public static void Register(string path, Action<GameObject> build) => s_Templates[path] = new Template(path, build);
    public static void Register(Template template) => s_Templates[template.Path] = template;
    public static Template? Get(string path) => s_Templates.TryGetValue(path, out var t) ? t : null;
    public static bool Has(string path) => s_Templates.ContainsKey(path);
    public static IEnumerable<string> Paths => s_Templates.Keys;
    public static void Unregister(string path) => s_Templates.Remove(path);
}
