/*
 * Builds a command-line option whose parser hands its text to WindowSize.Parse and yields either a
 * size or an error naming the accepted range.
 */
using System.CommandLine;
using System.Globalization;
using Snapline.Desktop.Window.State;

namespace Snapline.Desktop;

/// <summary>The <c>--window WxH</c> flag: this run's window size, in place of the one remembered.</summary>
public static class WindowSizeOption
{
    public static Option<WindowSize?> Create()
        => new("--window")
        {
            HelpName = "WxH",
            Description = "Open the window at W x H pixels this once (for example 540x960); the size remembered from the last run is left as it is.",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                // The arity admits the flag without a value; there is then no token to index, so
                // empty text is parsed.
                var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                if (WindowSize.Parse(text) is { } size)
                {
                    return size;
                }

                // This error marks the command line invalid; the null after it only satisfies the
                // return type.
                result.AddError(string.Create(CultureInfo.InvariantCulture, $"--window takes a size such as 540x960, each side from {WindowSize.Min} to {WindowSize.Max} pixels, not \"{text}\"."));
                return null;
            },
        };
}
