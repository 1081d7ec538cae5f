/*
 * Parses the arguments, runs the chosen action and exits with its code.
 */
using Gobble;
using Gobble.Desktop;

return GameCommandLine.Build(DesktopHost.Run, () => StatsCommand.Run(OfflineSdkServices.DefaultEventFile)).Parse(args).Invoke();
