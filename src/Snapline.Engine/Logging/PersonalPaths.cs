namespace Snapline.Engine.Logging;

/// <summary>
/// What in a text would tell who the player is: their home folder and their login name. A report
/// meant to leave the machine has both replaced, the home by <c>~</c> and the name by <c>[user]</c>.
/// </summary>
/// <param name="Home">The home folder's full path; empty when unknown.</param>
/// <param name="UserName">The login name; empty when unknown.</param>
public sealed record PersonalPaths(string Home, string UserName)
{
    /// <summary>The name a report shows in place of the user's.</summary>
    public const string UserStandIn = "[user]";

    /// <summary>The home folder and login name of the user this process runs as.</summary>
    public static PersonalPaths OfThisUser()
        => new(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), Environment.UserName);

    /// <summary>
    /// <paramref name="text"/> with the home folder (with either slash) made <c>~</c>, and the login name,
    /// where it stands as a whole word, made <c>[user]</c>. A home of one character (<c>/</c>) is left alone.
    /// </summary>
    public string Scrub(string text)
    {
        var home = Home.TrimEnd('/', '\\');
        if (home.Length > 1)
        {
            text = text.Replace(home, "~", StringComparison.OrdinalIgnoreCase);
            text = text.Replace(home.Replace('\\', '/'), "~", StringComparison.OrdinalIgnoreCase);
        }

        return UserName.Length == 0 ? text : ReplaceWord(text, UserName);
    }

    // Whole words only: a user called "al" must not turn "totally" into "tot[user]ly".
    private static string ReplaceWord(string text, string word)
    {
        var result = new System.Text.StringBuilder(text.Length);
        var start = 0;
        for (var at = text.IndexOf(word, StringComparison.OrdinalIgnoreCase); at >= 0; at = text.IndexOf(word, start, StringComparison.OrdinalIgnoreCase))
        {
            var end = at + word.Length;
            var whole = (at == 0 || !char.IsLetterOrDigit(text[at - 1])) && (end == text.Length || !char.IsLetterOrDigit(text[end]));
            result.Append(text, start, at - start).Append(whole ? UserStandIn : text.Substring(at, word.Length));
            start = end;
        }

        return result.Append(text, start, text.Length - start).ToString();
    }
}
