namespace System.Runtime.CompilerServices;

/// <summary>Lets the compiler emit init accessors (records) for this framework, which does not declare it.</summary>
internal static class IsExternalInit
{
}
