/*
 * Runs the command line with `GameLauncher.Run` as its launch callback; its result becomes the
 * exit code.
 */
using Sipario.Desktop.CommandLine;
using Sipario.Desktop.Hosting;

return new DesktopCommandLine(GameLauncher.Run).Run(args, Console.Out, Console.Error);
