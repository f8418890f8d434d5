// Writes the game's icon as PNG files for a desktop menu: FOLDER/brasshelm-SIZE.png per size asked
// (64, 128 and 256 when none is given). The picture is the one the window shows (GameEntry.AppIcon).
//   dotnet run --project tools/AppIcon -- FOLDER [SIZE...]
using Brasshelm.Game;

if (args.Length < 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: AppIcon FOLDER [SIZE...]");
    return 2;
}
var sizes = new List<int>();
foreach (string a in args.Skip(1))
{
    if (!int.TryParse(a, out int s) || s < 16 || s > 1024)
    {
        Console.Error.WriteLine($"AppIcon: a size is a whole number of pixels from 16 to 1024, not \"{a}\"");
        return 2;
    }
    sizes.Add(s);
}
if (sizes.Count == 0) sizes.AddRange([64, 128, 256]);
Directory.CreateDirectory(args[0]);
foreach (int size in sizes)
{
    string path = Path.Combine(args[0], $"brasshelm-{size}.png");
    File.WriteAllBytes(path, GameEntry.AppIcon(size).ToPng());
    Console.WriteLine(path);
}
return 0;
