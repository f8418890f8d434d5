/*
 * Picks the folder from the second argument, then either has SampleFeedMaker write the feed there
 * or keeps a FeedServer open over it until told to stop.
 */
using Brasshelm.Tools.SampleFeed;

// make [FOLDER]         writes the sample feed (default: the game's content/sample_feed)
// serve [FOLDER] [PORT] serves a feed folder on 127.0.0.1 until Enter is pressed
string Root()
{
    // Climbs from the program's own folder to the one holding the solution, so the default does
    // not depend on where the tool is started.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Brasshelm.sln"))) return d.FullName;
    return Directory.GetCurrentDirectory();
}
// An empty argument also takes the default, which lets a port follow it.
string folder = args.Length > 1 && args[1].Length > 0 ? args[1] : Path.Combine(Root(), "src", "Brasshelm.Game", "content", "sample_feed");
switch (args.FirstOrDefault())
{
    case "make":
        SampleFeedMaker.Write(folder);
        Console.WriteLine($"sample feed written to {folder}");
        return 0;
    case "serve":
        using (var server = new FeedServer(folder, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0))
        {
            Console.WriteLine($"serving {folder} at {server.Base} (geo-IP host: {server.Base.TrimEnd('/')}); press Enter to stop");
            // With redirected input ReadLine could return at once at its end, so the server then
            // runs until the process is killed.
            if (Console.IsInputRedirected) Thread.Sleep(Timeout.Infinite);
            else Console.ReadLine();
        }
        return 0;
    default:
        Console.Error.WriteLine("usage: SampleFeed make [FOLDER] | serve [FOLDER] [PORT]");
        return 2;
}
