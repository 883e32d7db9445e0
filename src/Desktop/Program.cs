/*
 * Hands DesktopApp.Run to the command line and returns Invoke's result as exit code.
 */
using Cobble.Desktop;
using Cobble.Desktop.CommandLine;

return DesktopCommandLine.Build(DesktopApp.Run).Parse(args).Invoke();
