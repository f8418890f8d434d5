using System.Text;
using Brasshelm.Game.Content;

namespace Brasshelm.Fuzz;

/// <summary>
/// The level content loader. The first byte picks which of the three content files the rest of the
/// input replaces (the other two are the game's own); a rejected file must come out as a
/// <see cref="ContentException"/> and nothing else.
/// </summary>
public sealed class LevelContentTarget : IFuzzTarget
{
    private static readonly string Environments = MissionContent.Resource("environments.json");
    private static readonly string Levels = MissionContent.Resource("levels.json");
    private static readonly string Tips = MissionContent.Resource("tips.json");

    public string Assembly => "Brasshelm.Game.dll";

    public void Run(ReadOnlySpan<byte> input)
    {
        if (input.Length == 0) return;
        string text = Encoding.UTF8.GetString(input[1..]);
        try
        {
            _ = (input[0] % 3) switch
            {
                0 => MissionContent.Parse(text, Levels, Tips),
                1 => MissionContent.Parse(Environments, text, Tips),
                _ => MissionContent.Parse(Environments, Levels, text),
            };
        }
        catch (ContentException)
        {
        }
    }
}
