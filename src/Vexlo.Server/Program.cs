using Vexlo.Server.Hosting;
using Vexlo.Server.Operator;

#pragma warning disable RS0030 // the usage and a mistyped command go to the console: no logger exists yet
if (args.Any(a => a is "--help" or "-h"))
{
    Console.Out.WriteLine(OperatorCommands.ServerUsage);
    return 0;
}
if (args.Length > 0 && OperatorCommands.IsCommand(args[0]))
    return await OperatorCommands.RunAsync(args);
if (OperatorCommands.StrayWord(args) is { } stray)
{
    // a mistyped command must not start a server and make a store where the operator did not mean one
    Console.Error.WriteLine($"vexlo-server: unknown command '{stray}'");
    Console.Error.WriteLine(OperatorCommands.ServerUsage);
    return 2;
}
#pragma warning restore RS0030

WebApplication app;
try
{
    app = ServerApp.Build(args);
    await ServerApp.PrepareAsync(app);
}
catch (StartupFailure failure)
{
    // a setting or the store: one line for the operator, no stack trace; no logger exists yet
#pragma warning disable RS0030
    Console.Error.WriteLine($"vexlo-server: {failure.Message}");
#pragma warning restore RS0030
    return failure.ExitCode;
}
app.Logger.LogInformation("Vexlo server starting with the {Store} store", app.Services.GetRequiredService<Vexlo.Server.Storage.IGameStore>().Kind);
await app.RunAsync();
return ServerApp.RefusedToServe ? 2 : 0;
