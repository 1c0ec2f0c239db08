namespace Marvok;

/// <summary>A generic advert format base; the four formats in use do not derive from it.</summary>
public class AdBase
{
    protected bool initialized;
    protected bool loaded;

    public bool IsInitialized => initialized;

    public virtual void Initialize() => initialized = true;
    public virtual void Load() { }
    public virtual bool IsReady() => true;
    public virtual bool Show() => true;
    public virtual void Hide() { }
    public virtual void Destroy() { }
    public virtual bool IsLoaded() => loaded;
}
