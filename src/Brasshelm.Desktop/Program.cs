using Brasshelm.Desktop;

return Launcher.Main(args);
