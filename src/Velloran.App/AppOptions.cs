/*
 * Turns the argument array into one object for the start-up code, where null or false stands for
 * an option that was not given. Parsing is a single pass from left to right in which an option
 * that takes a value also consumes the argument after it. It stops at the first argument it cannot
 * accept and returns a partly filled object, so the caller must look at the error text before
 * using any option.
 */
namespace Velloran.App;

/// <summary>The command line of the game.</summary>
public sealed class AppOptions
{
    public int? WindowWidth { get; private set; }
    public int? WindowHeight { get; private set; }
    public string? DataDir { get; private set; }
    public string? PlayScript { get; private set; }
    /// <summary>
    /// Main prefers this to the SERVER entry of server.json, and connects to neither when
    /// PlayScript is set.
    /// </summary>
    public Uri? Server { get; private set; }
    public bool Help { get; private set; }

    public const string kUsage = """
        Velloran — a visual-novel game.

        Usage: dotnet run --project src/Velloran.App -- [options]

          --window WxH      open the window at this size in pixels (for example 540x960)
          --data-dir DIR    keep settings, saved data, the content cache and logs in DIR
                            instead of the user's folders
          --play SCRIPT     play one story script in the window, for authors
          --server URL      play against the game server at URL (http or https) instead of the
                            embedded one; server.json in the config folder may name it too, with
                            the content address and the games platform's key (see the README)
          --help            show this text

        With no options (and no server.json) the game opens a portrait window sized to the
        display and plays against its own embedded backend and content.
        """;

    /// <summary>Parses arguments; an error text when they are not understood.</summary>
    public static AppOptions Parse(string[] args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so the value is not read again as an option. It
            // returns null at the end of the array, and takes the next argument whatever it looks
            // like, even "--help".
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--help" or "-h" or "-?":
                    // Parsing goes on after this, so "--help --bogus" still ends in an error,
                    // which Main reports instead of the usage text.
                    o.Help = true;
                    break;
                case "--window":
                {
                    var v = Next();
                    var parts = v?.ToLowerInvariant().Split('x');
                    // A missing value leaves parts null and fails the first test. "540X960" is
                    // lowercased and gives 540 and 960; "540", "540x" and "80x960" are refused.
                    // Accepted sizes run from 90x160 to 16384x16384.
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 90 || h < 160 || w > 16384 || h > 16384)
                    {
                        error = $"--window expects WIDTHxHEIGHT, for example 540x960 (got '{v}')";
                        return o;
                    }
                    o.WindowWidth = w; o.WindowHeight = h;
                    break;
                }
                case "--data-dir":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--data-dir expects a folder"; return o; }
                    o.DataDir = v;
                    break;
                }
                case "--server":
                {
                    var v = Next();
                    var uri = v is null ? null : ServerSettingsFile.ParseAddress(v);
                    if (uri is null) { error = $"--server expects an http or https address, for example https://play.example.net/ (got '{v}')"; return o; }
                    o.Server = uri;
                    break;
                }
                case "--play":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--play expects a script file"; return o; }
                    o.PlayScript = v;
                    break;
                }
                default:
                    error = $"unknown option '{a}' (see --help)";
                    return o;
            }
        }
        return o;
    }
}
