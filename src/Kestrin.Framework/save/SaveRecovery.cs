using System.Reflection;
using VelmScript;

namespace Framework.SaveManagement;

/// <summary>Turns chosen fields of a player's parsed save files into labelled lines for support staff.</summary>
public sealed class SaveRecovery
{
    private readonly List<SaveRecoveryFieldFormat> _fieldFormat = [];
    private readonly JsonFieldReader _reader = new();

    public HashSet<string> RequiredFiles
    {
        get
        {
            var files = new HashSet<string>(StringComparer.Ordinal);
            foreach (var format in _fieldFormat)
            {
                files.Add(format.File + ".dat");
            }

            return files;
        }
    }

    public void Initialize(List<SaveRecoveryFormatParameter>? parameters)
    {
        if (parameters is null)
        {
            return;
        }

        foreach (var parameter in parameters)
        {
            _fieldFormat.Add(new SaveRecoveryFieldFormat(parameter.Path ?? string.Empty, _reader, parameter.Prefix, parameter.Format, parameter.ClassName));
        }
    }

    /// <summary>One line per field whose file is a key of <paramref name="files"/>, in field order.</summary>
    public List<string> GetFields(IReadOnlyDictionary<string, object?> files)
    {
        var lines = new List<string>();
        foreach (var field in _fieldFormat)
        {
            if (files.TryGetValue(field.File, out var source))
            {
                lines.Add(field.ToString(source));
            }
        }

        return lines;
    }
}

/// <summary>One configured field: the file (first path segment), the inner path and how the value is shown.</summary>
public sealed class SaveRecoveryFieldFormat
{
    private readonly SaveFieldReader _reader;
    private readonly string _key;
    private readonly string _file;
    private readonly string? _prefix;
    private readonly string? _format;
    private readonly string? _className;

    public SaveRecoveryFieldFormat(string key, SaveFieldReader reader, string? prefix, string? format, string? className)
    {
        var segments = key.Split('.');
        _file = segments[0];
        _key = string.Join('.', segments, 1, segments.Length - 1);
        _reader = reader;
        _prefix = prefix;
        _format = format;
        _className = className;
    }

    public string Key => _key;

    public string File => _file;

    /// <summary>The field's line; a member missing from the file raises, one holding null gives the label alone.</summary>
    public string ToString(object? source)
    {
        if (!_reader.Contains(source, _key))
        {
            throw new KeyNotFoundException("The save file " + _file + " has no field " + _key);
        }

        var value = _reader.Read(source, _key);
        var label = _prefix ?? string.Empty;
        if (value is null)
        {
            return label;
        }

        if (!string.IsNullOrEmpty(_className))
        {
            value = Convert(value, _className);
        }

        var text = value is IFormattable formattable
            ? formattable.ToString(_format, System.Globalization.CultureInfo.InvariantCulture)
            : value?.ToString();
        return label + " " + text;
    }

    // The class name comes from configuration text, so it reaches only what script text may reach.
    private static object? Convert(object value, string className)
    {
        if (AssemblyHelper.FindType(className) is { } type)
        {
            var constructor = type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, [value.GetType()])
                ?? throw new MissingMethodException(className, ".ctor");
            EnsureReachable(constructor, type);
            return constructor.Invoke([value]);
        }

        var dot = className.LastIndexOf('.');
        var owner = (dot > 0 ? AssemblyHelper.FindType(className[..dot]) : null) ?? throw new TypeLoadException(className);
        var method = owner.GetMethod(className[(dot + 1)..], BindingFlags.Public | BindingFlags.Static, [value.GetType()])
            ?? throw new MissingMethodException(className);
        EnsureReachable(method, owner);
        return method.Invoke(null, [value]);
    }

    private static void EnsureReachable(MemberInfo member, Type owner)
    {
        if (!ScriptReach.IsMemberReachable(member, owner))
        {
            throw new InvalidOperationException(ScriptReach.Refusal(member, owner));
        }
    }
}
