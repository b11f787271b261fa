namespace Framework;

/// <summary>Any pool: it can forget every item it holds.</summary>
public interface IPool
{
    void Clear();
}
