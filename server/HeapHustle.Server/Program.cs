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
catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException or UnauthorizedAccessException)
{
    // The database cannot be opened or migrated (unreachable, refused, a newer schema): one line, no stack.
    Console.Error.WriteLine("HeapHustle.Server: the database cannot be used: " + e.Message);
    return 3;
}
