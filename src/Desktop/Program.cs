using Cobble.Desktop;
using Cobble.Desktop.CommandLine;

return DesktopCommandLine.Run(args, DesktopApp.Run);
