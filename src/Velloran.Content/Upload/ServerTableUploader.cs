using System.Reflection;
using System.Text.Json.Nodes;
using Velloran.Content.Build;

namespace Velloran.Content.Upload;

/// <summary>
/// The server-side game tables: checks which are stored for a server version, and uploads the table
/// files of a folder (NAME.json for every server table name) as one server version.
/// </summary>
public sealed class ServerTableUploader
{
    private readonly BaseDataUploader m_Uploader;

    public ServerTableUploader(BaseDataUploader uploader) => m_Uploader = uploader;

    /// <summary>The table names the server keeps, as the upload sends them.</summary>
    public static IReadOnlyList<string> TableNames { get; } = typeof(TableName)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(static f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(static f => (string)f.GetRawConstantValue()!)
        .OrderBy(static n => n, StringComparer.Ordinal)
        .ToArray();

    public Task<FunctionResult> Check(int serverVersion, CancellationToken cancel = default) =>
        m_Uploader.RequestFunction(FunctionName.kCHECK_SERVER_DATA, new JsonObject { ["SERVER_VERSION"] = serverVersion }.ToJsonString(), cancel);

    public Task<FunctionResult> Upload(int serverVersion, IReadOnlyDictionary<string, string> tables, CancellationToken cancel = default)
    {
        var table = new JsonObject();
        foreach (var (name, text) in tables.OrderBy(static t => t.Key, StringComparer.Ordinal))
            table[name] = text;
        var node = new JsonObject { ["SERVER_VERSION"] = serverVersion, ["TABLE"] = table };
        return m_Uploader.RequestFunction(FunctionName.kUPLOAD_SERVER_DATA, node.ToJsonString(), cancel);
    }

    /// <summary>
    /// Reads the server tables of a folder; stops at unreadable JSON with the file and position.
    /// Tables that have no file are named in <paramref name="missing"/>.
    /// </summary>
    public static Dictionary<string, string> ReadTables(string folder, out List<string> missing)
    {
        missing = new List<string>();
        var files = new List<(string, string)>();
        foreach (var name in TableNames)
        {
            var path = Path.Combine(folder, name + ".json");
            if (File.Exists(path))
                files.Add((path, path));
            else
                missing.Add(name);
        }
        try
        {
            JsonSourceCheck.CheckAll(files);
        }
        catch (ContentBuildException ex)
        {
            throw new UploadException("Tables that cannot be read:" + Environment.NewLine + ex.Message, ex);
        }
        var tables = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, _) in files)
            tables[Path.GetFileNameWithoutExtension(path)] = File.ReadAllText(path).TrimStart('\uFEFF');
        return tables;
    }
}
