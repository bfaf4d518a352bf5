namespace Velloran;

/// <summary>A plain process-wide manager, made on first access and never disposed.</summary>
public abstract class SingletonObject<T> where T : SingletonObject<T>, new()
{
    protected static T? m_Instance;

    public static T Instance
    {
        get
        {
            if (m_Instance is not null) return m_Instance;
            m_Instance = new T();
            Singletons.Track(typeof(T), static () => m_Instance = null);
            return m_Instance;
        }
    }
}
