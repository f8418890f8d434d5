/*
 * Passes the command line to Launcher.Run, whose result becomes the process exit code.
 */
using Brasshelm.Desktop;

return Launcher.Run(args);
