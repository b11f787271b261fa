namespace Framework;

/// <summary>An annotation of one stack frame: shown in the improved stack trace in place of the raw frame.</summary>
public interface IStackFrame
{
    IStackFrame SetFrameMethodSignature(string signature);

    IStackFrame SetFrameOrigin(string origin);

    IStackFrame SetFrameOriginLine(int line);
}
