using Vexlo.Server.Hosting;
using Vexlo.Server.Operator;

if (args.Length > 0 && OperatorCommands.IsCommand(args[0]))
    return await OperatorCommands.RunAsync(args);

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
