using Brasshelm.Game.Stored;
namespace Brasshelm.Fuzz;

/// <summary>
/// One parser of outside text: <see cref="Run"/> feeds it one input and returns normally for every
/// input the parser rejects the way it should; any other exception is a fault the fuzzer reports.
/// </summary>
public interface IFuzzTarget
{
    /// <summary>The assembly holding the parser, which the fuzzing script instruments.</summary>
    string Assembly { get; }

    void Run(ReadOnlySpan<byte> input);
}

/// <summary>Every harness by name; a new parser adds a class and a line here, and a seed folder corpus/NAME.</summary>
public static class FuzzTargets
{
    public static readonly IReadOnlyDictionary<string, IFuzzTarget> All = new Dictionary<string, IFuzzTarget>
    {
        ["settings"] = new SettingsFileTarget(),
        ["level-content"] = new LevelContentTarget(),
        ["language-xml"] = new LanguageXmlTarget(),
        ["feed-answer"] = new FeedAnswerTarget(),
        ["image"] = new ImageTarget(),
        ["demo"] = new DemoTarget(),
        ["kill-file"] = new KillFileTarget(),
    };

    /// <summary>Runs each saved input once; 0 when none of them faults.</summary>
    public static int Replay(IFuzzTarget target, string path)
    {
        var files = Directory.Exists(path) ? Directory.GetFiles(path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray() : [path];
        foreach (string f in files)
        {
            try
            {
                target.Run(File.ReadAllBytes(f));
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"{f}: {e}");
                return 1;
            }
        }
        Console.WriteLine($"{files.Length} inputs, no fault");
        return 0;
    }
}
