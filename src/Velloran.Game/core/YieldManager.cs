using Velloran.Engine;

namespace Velloran;

/// <summary>Reusable wait objects by exact duration, so timed pauses do not allocate each time.</summary>
public class YieldManager : SingletonObject<YieldManager>
{
    private readonly Dictionary<float, WaitForSeconds> m_YieldDic = new();

    public WaitForSeconds GetYield(float seconds)
    {
        if (!m_YieldDic.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            m_YieldDic[seconds] = wait;
        }
        return wait;
    }

    public void Clear() => m_YieldDic.Clear();
}
