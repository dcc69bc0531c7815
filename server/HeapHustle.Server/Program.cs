using HeapHustle.Server;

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
