using Velmar.Host;

/// <summary>One completed bundle load, with the references held on it and the time it may still linger without any.</summary>
public sealed class LoadedAB(string name, Bundle? bundle)
{
    /// <summary>How long a bundle stays without references, in seconds of unscaled time.</summary>
    public static float StayTime = 10;

    public string m_Name = name;

    /// <summary>Null when the load failed.</summary>
    public Bundle? m_AssetBundle = bundle;

    /// <summary>Whether unloading also destroys everything that was loaded from the bundle.</summary>
    public bool m_UnloadMode;

    private int m_ReferencedCount;
    private float m_Time;

    /// <summary>The references held. Setting 0 restarts the timer; anything lower is stored as 0 and does not.</summary>
    public int Ref
    {
        get => m_ReferencedCount;
        set
        {
            m_ReferencedCount = Math.Max(value, 0);
            if (value == 0)
            {
                ResetTime();
            }
        }
    }

    /// <summary>The number of the frame in which the manager last handed it out.</summary>
    internal long HandOutFrame { get; set; }

    /// <summary>Whether it has neither references nor time left.</summary>
    internal bool HasExpired => m_ReferencedCount <= 0 && m_Time <= 0;

    public void ResetTime() => m_Time = StayTime;

    /// <summary>Lets <paramref name="t"/> seconds pass, which count only without references. False once its time is up.</summary>
    public bool TickAlived(float t)
    {
        if (m_ReferencedCount > 0)
        {
            return true;
        }

        if (m_Time > 0)
        {
            m_Time -= t;
        }

        return m_Time > 0;
    }
}
