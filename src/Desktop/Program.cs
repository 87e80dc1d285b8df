/*
 * Passes the arguments to DesktopCommandLine.Run, whose result becomes the process exit code.
 */
using Cubefall.Desktop.Cli;

return DesktopCommandLine.Run(args);
