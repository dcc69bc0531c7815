using HeapHustle.Server;

if (args.Contains("--help"))
{
    Console.WriteLine(ServerHost.Usage);
    return 0;
}
try
{
    var app = ServerHost.Build(args);
    app.Run();
    return 0;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("HeapHustle.Server: " + e.Message);
    return 2;
}
