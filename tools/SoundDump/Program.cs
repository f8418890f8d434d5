// Writes every synthesised sound of the game into a folder as a 16-bit mono WAV, for listening.
//   dotnet run --project tools/SoundDump -- FOLDER
using Brasshelm.Game.Audio.Synth;

if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: SoundDump FOLDER");
    return 2;
}
Directory.CreateDirectory(args[0]);
foreach (string name in SoundBank.Names)
{
    string path = Path.Combine(args[0], name + ".wav");
    Wav.Write(path, SoundBank.Render(name), SoundBank.SampleRate);
    Console.WriteLine(path);
}
return 0;
