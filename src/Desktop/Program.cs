using BusCity.Desktop;
using BusCity.Desktop.CommandLine;

return DesktopCommandLine.Build(DesktopApp.Run).Parse(args).Invoke();
