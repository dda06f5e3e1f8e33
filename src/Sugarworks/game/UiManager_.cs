using Sugarworks.Platform;

namespace Sugarworks.Game;

/// <summary>The money text, a short notice line, and the restart and next-level actions of the interface.</summary>
public sealed class UiManager_ : Behaviour
{
    public Label moneyText = null!;
    /// <summary>A line for short messages to the player (a save that could not be read); hidden when idle.</summary>
    public Label? noticeText;
    /// <summary>What is shown and hidden with the notice (its backing panel); the label itself when empty.</summary>
    public SceneObject? noticePanel;

    Routine? noticeRoutine;

    public void RestartGame()
    {
        Scene.Services.Haptics.Selection();
        Scene.RequestReload();
    }

    public void NextLevel()
    {
        Scene.Services.Haptics.Selection();
        Game_.instance.levels.EndLevel(true, 0);
        Scene.RequestReload();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A button handler of the UI manager; the game starts in play, so it has nothing to do.")]
    public void StartButtonChangeStateToGame() { }

    /// <summary>Shows <paramref name="message"/> on the notice line for <paramref name="seconds"/>.</summary>
    public void ShowNotice(string message, float seconds)
    {
        if (noticeText == null) return;
        noticeText.Text = message;
        NoticeRoot.SetActive(true);
        StopRoutine(noticeRoutine);
        noticeRoutine = StartRoutine(HideNoticeAfter(seconds));
    }

    IEnumerator<Wait> HideNoticeAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        NoticeRoot.SetActive(false);
    }

    SceneObject NoticeRoot => noticePanel ?? noticeText!.SceneObject;
}
