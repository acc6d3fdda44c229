using System.Globalization;
using Quobbin.Platform;

namespace Quobbin.Instruments;

/// <summary>
/// A frame-rate counter: every <see cref="updateInterval"/> seconds it shows the mean rate of the
/// frames in that interval. Without a text to write to it switches itself off.
/// </summary>
public sealed class FPS : Behaviour
{
    /// <summary>Rates up to this many frames a second are shown from texts made once.</summary>
    private const int CACHED_RATES = 241;

    // Made once with the type and never written again, so counters of engines side by side share it.
    private static readonly string[] RateTexts = MakeRateTexts();

    public Text? m_Counter;

    public float updateInterval = 0.5f;

    /// <summary>This engine has no time scale; kept so the sum reads as the rate of game time.</summary>
    public float timeScale = 1f;

    public float accum;

    public int frames;

    public float timeleft;

    protected override void Start()
    {
        if (m_Counter is null)
        {
            enabled = false;
            return;
        }

        timeleft = updateInterval;
    }

    /// <summary>The next change of the shown rate.</summary>
    protected override double SecondsUntilRedraw => m_Counter is null ? double.PositiveInfinity : Math.Max(0f, timeleft);

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (dt <= 0f || m_Counter is null)
        {
            return;
        }

        timeleft -= dt;
        accum += timeScale / dt;
        frames++;
        if (timeleft <= 0f)
        {
            m_Counter.text = RateText(accum / frames);
            timeleft = updateInterval;
            accum = 0f;
            frames = 0;
        }
    }

    /// <summary>"{0:0.} FPS"; the common rates come from a cache, so the counter makes no garbage while it runs.</summary>
    public static string RateText(float rate)
    {
        var whole = (int)MathF.Round(rate, MidpointRounding.AwayFromZero);
        if (whole < 0 || whole >= CACHED_RATES)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:0.} FPS", rate);
        }

        return RateTexts[whole];
    }

    private static string[] MakeRateTexts()
    {
        var texts = new string[CACHED_RATES];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = string.Format(CultureInfo.InvariantCulture, "{0:0.} FPS", i);
        }

        return texts;
    }
}
