/*
 * Walks the configured bindings in order, finds each one's class by name and calls its static
 * method once per file, in list order. A binding whose class or method is not found is logged and
 * skipped, and the rest still run.
 */
using System.Reflection;
using Framework.Reflection;

namespace Framework;

/// <summary>Hands each configured data-file binding's files to its class's static "AddDataFile(string)".</summary>
internal static class DataFileBindings
{
    public static void Apply(List<VldBinding>? bindings)
    {
        if (bindings is null)
        {
            return;
        }

        foreach (var binding in bindings)
        {
            var className = binding.StorageClass ?? string.Empty;
            Type? type = null;
            try
            {
                // A missing class may show as this exception or as a null result; both reach the
                // null check below.
                type = AssemblyHelper.FindType(className);
            }
            catch (FileNotFoundException e)
            {
                Log.Warning("Class '{0}' not found in assembly\n{1}", className, e.Message);
            }

            if (type is null)
            {
                Log.Trace("Could not load type: {0}", className);
                continue;
            }

            // FlattenHierarchy also finds a public static method inherited from a base class.
            var method = type.GetMethod("AddDataFile", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy, [typeof(string)]);
            if (method is null)
            {
                Log.WarningCategory(SystemCore.LogCategory, "Could not find function: {0}.{1}", className, "AddDataFile");
                continue;
            }

            // A binding without a file list makes no calls.
            foreach (var file in binding.Files ?? [])
            {
                method.Invoke(null, [file]);
            }
        }
    }
}
