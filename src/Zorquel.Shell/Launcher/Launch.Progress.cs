using System.Collections;
using System.Globalization;
using Velmar.Host;

// The status text and the percentage: of the download first, and then of the game's loading bar.
public sealed partial class Launch
{
    private const float maxtime = 5;
    private const float maxprogress = 0.9f;
    private const float finishtime = 0.1f;
    private const float hidetime = 0.1f;
    private const string Updating = "正在更新中";

    // Shown while the update has waited a minute on a bundle that keeps failing.
    private const string UpdateStuck = "资源下载失败，正在重试";

    public Label desc = null!;
    public Label progress = null!;

    private bool m_refresh;
    private bool m_finish;
    private bool firstFrame;
    private float m_time;
    private float m_finishpg;
    private float m_finishpg_left;
    private float cur_pg;

    /// <summary>Starts the loading bar, which runs to 90 % in five seconds and waits there for <see cref="Finish"/>.</summary>
    /// <param name="skipOneFrame">Leaves out the next frame, which may be a long one after heavy loading.</param>
    public void ShowLoading(bool skipOneFrame)
    {
        SetProgressText("正在加载中", noProgress: true);
        ShowProgressBar(true);
        m_time = 0;
        m_finish = false;
        m_refresh = true;
        firstFrame = skipOneFrame;
    }

    /// <summary>Stops the music and runs the bar to its end, after which the launch screen removes itself.</summary>
    public void Finish()
    {
        m_finish = true;
        m_refresh = true;
        m_finishpg = cur_pg;
        m_finishpg_left = 1 - cur_pg;
        m_time = 0;
        GetComponent<AudioSource>()?.Stop();
    }

    private void AdvanceLoadingBar()
    {
        if (string.IsNullOrEmpty(EncryptTrellUser))
        {
            return;
        }

        float duration = m_finish ? finishtime : maxtime;
        if (m_time < duration)
        {
            m_time += FrameTime.UnscaledDelta;
            float share = Math.Min(m_time / duration, 1);
            SetProgress(m_finish ? m_finishpg + (m_finishpg_left * share) : share * maxprogress);
        }
        else if (m_finish)
        {
            m_refresh = false;
            SetProgress(1);
            StartRoutine(DelayHide(hidetime));
        }
    }

    private void AdvanceDownload()
    {
        if (isUpdateFinish || !updateDowload.Update())
        {
            return;
        }

        string status = updateDowload.LongWait is null ? Updating : UpdateStuck;
        if (!progress.SceneObject.Active || desc.Text != status)
        {
            progress.SceneObject.Active = true;
            SetProgressText(status, noProgress: false);
        }

        SetProgress(updateDowload.m_curProgress);
    }

    private IEnumerator DelayHide(float time)
    {
        LoginRecorder.Record(LoginRecorder.LoginType.End);
        yield return new WaitForGameTime(time);
        SceneObject.Destroy();
    }

    private void SetProgress(float pg)
    {
        cur_pg = pg;
        progress.Text = string.Create(CultureInfo.InvariantCulture, $"{pg * 100:F1}%");
    }

    private void SetProgressText(string str, bool noProgress)
    {
        desc.SceneObject.Active = true;
        desc.Text = str;
        if (noProgress)
        {
            ShowProgressBar(false);
        }
    }

    private void ShowProgressBar(bool flag)
    {
        progress.SceneObject.Active = flag;
        if (flag)
        {
            SetProgress(0);
        }
    }
}
