using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velloran.Server;

/// <summary>
/// Reads what a caller sends as one JSON object. The parser alone accepts two things that break
/// later, deep inside the rules or the writer: an escaped lone surrogate ("\ud800"), which is no
/// text at all, and a key given twice, which a tree cannot hold. Both are refused here, once, with
/// the code of bad input, so nothing past this point meets them.
/// </summary>
internal static class StrictJson
{
    public readonly record struct Refusal(int Code, string Message);

    public static JsonObject? ParseObject(string text, int maxDepth, out Refusal refusal)
    {
        refusal = default;
        if (!Check(text, maxDepth, out refusal))
            return null;
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = maxDepth });
        }
        catch (JsonException)
        {
            refusal = new Refusal(ErrorCode.kERROR_NOT_JSON, "the argument is not JSON");
            return null;
        }
        if (node is JsonObject obj)
            return obj;
        refusal = new Refusal(ErrorCode.kERROR_NOT_JSON, "the argument must be a JSON object");
        return null;
    }

    /// <summary>True when the text is JSON whose every string is real text and whose objects hold each key once.</summary>
    public static bool Check(string text, int maxDepth, out Refusal refusal)
    {
        refusal = default;
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = maxDepth });
        var keys = new Stack<HashSet<string>>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                        keys.Push(new HashSet<string>(StringComparer.Ordinal));
                        break;
                    case JsonTokenType.EndObject:
                        keys.Pop();
                        break;
                    case JsonTokenType.PropertyName:
                    {
                        if (!TryText(ref reader, out var name))
                        {
                            refusal = new Refusal(ErrorCode.kERROR_BAD_VALUE, "a key holds an unpaired surrogate escape");
                            return false;
                        }
                        if (!keys.Peek().Add(name))
                        {
                            refusal = new Refusal(ErrorCode.kERROR_NOT_JSON, $"the key \"{Rules.RequestReader.Clip(name)}\" appears twice in one object");
                            return false;
                        }
                        break;
                    }
                    case JsonTokenType.String when reader.ValueIsEscaped:
                        if (!TryText(ref reader, out _))
                        {
                            refusal = new Refusal(ErrorCode.kERROR_BAD_VALUE, "a text holds an unpaired surrogate escape");
                            return false;
                        }
                        break;
                }
            }
        }
        catch (JsonException)
        {
            refusal = new Refusal(ErrorCode.kERROR_NOT_JSON, "the argument is not JSON");
            return false;
        }
        return true;
    }

    private static bool TryText(ref Utf8JsonReader reader, out string text)
    {
        try
        {
            text = reader.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }
}
