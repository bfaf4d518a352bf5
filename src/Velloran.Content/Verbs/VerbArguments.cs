/*
 * Turns a verb's raw words into options, switches and positional words, and converts them on
 * request. Parse is the only way to get an instance, and it rejects undeclared names while it
 * reads. Repeats, missing required options and bad numbers come to light later, when a verb calls
 * the matching getter. All these errors are thrown as UsageException, which VerbDispatcher turns
 * into the usage text.
 */
using System.Globalization;

namespace Velloran.Content.Verbs;

/// <summary>
/// The arguments of one verb: "--name value" options, "--flag" switches and positional words. A verb
/// declares which options take a value and which are switches; anything else is a usage error, so a
/// typo never silently falls back to a default.
/// </summary>
public sealed class VerbArguments
{
    /// <summary>
    /// Keeps each value of a repeated option, so that Get can tell a repeat from a single use and
    /// refuse it.
    /// </summary>
    private readonly Dictionary<string, List<string>> m_Options = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Switches = new(StringComparer.Ordinal);
    private readonly List<string> m_Positional = new();

    public IReadOnlyList<string> Positional => m_Positional;

    private VerbArguments()
    {
    }

    /// <param name="valueOptions">options that take a value, without the leading dashes</param>
    /// <param name="switches">options that take no value</param>
    public static VerbArguments Parse(IReadOnlyList<string> args, IEnumerable<string> valueOptions, IEnumerable<string>? switches = null)
    {
        var values = new HashSet<string>(valueOptions, StringComparer.Ordinal);
        var flags = new HashSet<string>(switches ?? Array.Empty<string>(), StringComparer.Ordinal);
        var result = new VerbArguments();
        var onlyPositional = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Only two dashes start an option: a word such as "-x" is positional, and so is
            // everything after a bare "--".
            if (onlyPositional || !arg.StartsWith("--", StringComparison.Ordinal))
            {
                result.m_Positional.Add(arg);
                continue;
            }
            if (arg == "--")
            {
                onlyPositional = true;
                continue;
            }
            var name = arg[2..];
            string? inline = null;
            // Splits at the first '=' only: "--dir=a=b" gives the name "dir" and the value "a=b".
            // "--dir=" gives an empty value, which counts as given.
            var eq = name.IndexOf('=');
            if (eq >= 0)
            {
                inline = name[(eq + 1)..];
                name = name[..eq];
            }
            if (flags.Contains(name))
            {
                if (inline != null)
                    throw new UsageException($"--{name} takes no value.");
                result.m_Switches.Add(name);
            }
            else if (values.Contains(name))
            {
                var value = inline;
                if (value == null)
                {
                    if (i + 1 >= args.Count)
                        throw new UsageException($"--{name} needs a value.");
                    // Takes the next word whatever it looks like, and moves i past it so the loop
                    // doesn't read it again as an argument of its own.
                    value = args[++i];
                }
                if (!result.m_Options.TryGetValue(name, out var list))
                    result.m_Options[name] = list = new List<string>();
                list.Add(value);
            }
            else
            {
                throw new UsageException($"Unknown option --{name}.");
            }
        }
        return result;
    }

    /// <summary>
    /// True for an option given several times too; the repeat is refused only when Get reads it.
    /// </summary>
    public bool Has(string name) => m_Switches.Contains(name) || m_Options.ContainsKey(name);

    public string? Get(string name)
    {
        if (!m_Options.TryGetValue(name, out var list))
            return null;
        if (list.Count > 1)
            throw new UsageException($"--{name} is given more than once.");
        return list[0];
    }

    public string Get(string name, string fallback) => Get(name) ?? fallback;

    public string Require(string name) => Get(name) ?? throw new UsageException($"--{name} is required.");

    /// <summary>
    /// Null means the option was not given; text that is no number, or one below min, throws
    /// instead.
    /// </summary>
    public int? GetInt(string name, int min = int.MinValue)
    {
        var text = Get(name);
        if (text == null)
            return null;
        return ParseInt($"--{name}", text, min);
    }

    public int RequireInt(string name, int min = int.MinValue) =>
        GetInt(name, min) ?? throw new UsageException($"--{name} is required.");

    public static int ParseInt(string what, string text, int min = int.MinValue)
    {
        // NumberStyles.None admits digits alone, so "-1", "+1", " 1" and "1,000" all fail, as does
        // a number too large for int. The message names the minimum only if the caller set one.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min)
            throw new UsageException(min == int.MinValue ? $"{what} must be a whole number, not '{text}'." : $"{what} must be a whole number of at least {min}, not '{text}'.");
        return value;
    }

    public void RequireNoPositional()
    {
        if (m_Positional.Count > 0)
            throw new UsageException($"Unexpected argument '{m_Positional[0]}'.");
    }
}
