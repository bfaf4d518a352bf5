namespace Velloran.Shared.Bundles;

/// <summary>How assets and bundles are named: the one place that knows the resource path prefix.</summary>
public static class BundleAddress
{
    /// <summary>Default prefix of every asset name inside a content bundle.</summary>
    public const string kDEFAULT_RESOURCE_PATH = "Assets/Editor Default Resources/BundleResources/";

    /// <summary>The name of an asset in a content bundle: prefix + path + extension, no separator added.</summary>
    public static string AssetName(string path, string extension, string prefix = kDEFAULT_RESOURCE_PATH) =>
        string.Concat(prefix, path, extension);

    /// <summary>A bundle's file and lookup name: the enumerated or given name in lower case.</summary>
    public static string BundleName(string name) => name.ToLowerInvariant();

    public static string BundleName(Enum bundle) => BundleName(bundle.ToString());

    /// <summary>
    /// Why a name cannot be an asset name, or null when it can: forward slashes only, no empty,
    /// "." or ".." parts, no leading slash, no control characters.
    /// </summary>
    public static string? ValidateAssetName(string name)
    {
        if (string.IsNullOrEmpty(name))
            return "the name is empty";
        if (name.Contains('\\'))
            return "the name contains a backslash (use '/')";
        foreach (var c in name)
        {
            if (char.IsControl(c))
                return "the name contains a control character";
        }
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0)
                return "the name has an empty path part";
            if (part == "." || part == "..")
                return "the name has a '.' or '..' part";
        }
        return null;
    }
}
