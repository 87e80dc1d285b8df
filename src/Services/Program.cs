/*
 * Runs the companion services as a process and reports the outcome by exit code: 0 after help or a
 * signalled stop, 2 for rejected arguments, 1 when startup throws one of the listed exceptions.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Cubefall.Services.Hosting;
using Microsoft.Data.Sqlite;
using StackExchange.Redis;

// The companion services on their own: parse, start, run until Ctrl-C or SIGTERM, stop cleanly.
var parsed = ServiceCommandLine.Parse(args, Environment.GetEnvironmentVariable);
if (parsed.ShowHelp)
{
    Console.WriteLine(ServiceCommandLine.Help);
    return 0;
}
if (parsed.Options is null)
{
    Console.Error.WriteLine("cubefall-services: " + parsed.Error);
    Console.Error.WriteLine("cubefall-services: --help lists the options");
    return 2;
}

RunningCompanionServices running;
try
{
    running = await CompanionServices.StartAsync(parsed.Options);
}
catch (Exception ex) when (ex is IOException or SocketException or SqliteException or RedisException or FormatException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("cubefall-services: cannot start: " + ex.Message);
    return 1;
}

// Asynchronous continuations keep the shutdown below from running inside the signal handler.
var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
void OnSignal(PosixSignalContext context)
{
    // Cancels the default termination so that StopAsync can run; TrySetResult makes a repeated
    // signal harmless.
    context.Cancel = true;
    stop.TrySetResult();
}
using (PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal))
using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal))
{
    await stop.Task;
}
await running.StopAsync();
return 0;
