using TryOnline;

// Tries the online client by hand against a running local backend: "--url-file FILE" names the file the backend
// wrote with its own "--url-file" ("backend.url" when not given). Exit code 0 when every operation succeeded, 1 when
// one failed, 2 for a wrong command line or an unreadable address file.
var urlFile = "backend.url";
if (args is ["--url-file", var given])
{
    urlFile = given;
}
else if (args.Length != 0)
{
    Console.Error.WriteLine("Usage: TryOnline [--url-file FILE]");
    return 2;
}

string line;
try
{
    line = File.ReadAllText(urlFile).Trim();
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("TryOnline cannot read " + urlFile + " (start the local backend with --url-file first): " + e.Message);
    return 2;
}

if (BackendAddress.Parse(line, out var problem) is not { } backend)
{
    Console.Error.WriteLine("TryOnline cannot use " + urlFile + ": " + problem);
    return 2;
}

var data = Directory.CreateTempSubdirectory("kestrin-tryonline-");
try
{
    Helm.Application.dataDirectoryOverride = data.FullName;
    // Standard error shows the framework's warnings and errors alone, each a plain line: its debug and trace lines
    // would bury the results.
    Framework.Log.DebugLogEnabled = false;
    Framework.Log.Initialize(null, [new Framework.HelmLogger { filterLogType = Framework.LogMessageType.Warning }], null);
    Framework.Log.categoryFormat = "[{1}]: {2}";
    Console.WriteLine("TryOnline against https://" + backend.Host);
    return new OnlineTour(Console.Out).Run(backend) ? 0 : 1;
}
finally
{
    data.Delete(recursive: true);
}
