using Game.Meta.Data;

namespace ContentBuild;

/// <summary>"build &lt;content dir&gt; &lt;output dir&gt;" compiles every source; "dump &lt;file&gt;" prints a data or window file as JSON.</summary>
internal static class ContentCommand
{
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        GameDataModule.Register();
        if (args.Length == 3 && args[0] == "build")
        {
            var result = new ContentCompiler().Compile(args[1], args[2]);
            foreach (var error in result.Errors)
            {
                // The MSBuild error form, so the build shows each source error on its own line.
                errors.WriteLine(error.File + "(" + error.Line + ",1): error CB0001: " + error.Message);
            }

            if (result.Errors.Count == 0)
            {
                output.WriteLine("ContentBuild: wrote " + result.Written.Count + " files to " + args[2]);
            }

            return result.Errors.Count == 0 ? 0 : 1;
        }

        if (args.Length == 2 && args[0] == "dump")
        {
            try
            {
                output.WriteLine(ContentDump.ToJson(args[1]));
                return 0;
            }
            catch (Exception e) when (e is IOException or ProtoBuf.ProtoException or InvalidCastException or InvalidOperationException)
            {
                errors.WriteLine("ContentBuild: cannot read " + args[1] + ": " + e.Message);
                return 1;
            }
        }

        errors.WriteLine("usage: ContentBuild build <content dir> <output dir> | ContentBuild dump <file.protovld|file.protovlw>");
        return 2;
    }
}
