namespace Framework.SaveManagement;

/// <summary>Anything that receives recorded save changes.</summary>
public interface IStorage
{
    void NotifyChanges(SaveChangesInfo info);
}
