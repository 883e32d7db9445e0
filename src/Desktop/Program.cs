/*
 * Passes the arguments and DesktopApp.Run to the command line, whose result becomes the exit code.
 */
using BusCity.Desktop;
using BusCity.Desktop.CommandLine;

return DesktopCommandLine.Run(args, DesktopApp.Run);
