namespace Tarnwick.Game;

/// <summary>
/// Base of the saved-data objects. Before <see cref="Init"/> their properties read the save store;
/// afterwards they read the kept fields. Setters always write through to the store (in memory).
/// </summary>
public abstract class SaveDataAsset
{
    public bool initialized;

    public virtual void GetValuesFromSaveFile() { }

    public virtual void SetValuesFromKeptVariables() { }

    public virtual void Init()
    {
        GetValuesFromSaveFile();
        initialized = true;
    }

    public void Refresh() => GetValuesFromSaveFile();
}
