using Brasshelm.Game.Content;

namespace Brasshelm.Game.Stored;

/// <summary>How hard the enemies' fire is: Recruit for newcomers, Regular (the default) as the game is tuned, Veteran.</summary>
public enum Difficulty { Recruit, Regular, Veteran }

/// <summary>The difficulties' stored words, their names on screen and their enemy fire.</summary>
public static class Difficulties
{
    public static readonly Difficulty[] All = { Difficulty.Recruit, Difficulty.Regular, Difficulty.Veteran };

    /// <summary>The words "difficulty" may hold.</summary>
    public static readonly string[] Words = { "recruit", "regular", "veteran" };

    public const string DefaultWord = "regular";

    public static string Word(Difficulty d) => Words[(int)d];

    /// <summary>The difficulty of a stored word; anything else is Regular.</summary>
    public static Difficulty FromWord(string word)
    {
        int i = Array.IndexOf(Words, word);
        return i < 0 ? Difficulty.Regular : All[i];
    }

    /// <summary>The term of the difficulty's name ("Difficulty/Recruit"…), and its English.</summary>
    public static string Term(Difficulty d) => "Difficulty/" + d;
    public static string English(Difficulty d) => d.ToString();

    public static FireScale Fire(Difficulty d) => d switch
    {
        Difficulty.Recruit => DifficultyScales.Load().Recruit,
        Difficulty.Veteran => DifficultyScales.Load().Veteran,
        _ => FireScale.Unchanged,
    };
}
