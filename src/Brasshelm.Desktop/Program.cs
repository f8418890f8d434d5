/*
 * Runs the launcher after the endpoint call and exits with its result.
 */
using Brasshelm.Desktop;
using Brasshelm.Desktop.Hosting;

RuntimeEndpoints.CloseForShippedGame();
// A usage error or an unknown scene gives 2.
return Launcher.Run(args);
