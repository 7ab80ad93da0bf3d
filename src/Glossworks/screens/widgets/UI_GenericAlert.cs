/*
 * Fills one reusable dialog with an alert's texts and click actions, then shows it by activating
 * its scene object. The shorter Open overloads forward to the longest, which activates last
 * because OnEnable starts the opening slide. CloseAlert plays the closing slide, whose clip event
 * calls CloseAnimationComplete to hide the object; with no usable clip it hides at once.
 * holdsCount links both slides to the shared CanvasController.AnimationCount, and a clip's end
 * event or OnDisable gives the count back.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A dialog of up to three buttons whose texts come from the text table by alert type; the screen manager holds
/// it hidden. Its slide in and out counts in the manager's animation counter like a screen's, at most once.
/// </summary>
public sealed class UI_GenericAlert : Component
{
    public const string OpenState = "PopupSlideOpen";
    public const string CloseState = "PopupSlideClosed";
    public const string CountMismatch = "action count does not match btn text count??";

    public Label? title;
    public Label? body;
    public Button? btn1;
    public Button? btn2;
    public Button? btn3;
    public Button? closeBtn;
    public Button? fadeBtn;
    public Label? btn1Text;
    public Label? btn2Text;
    public Label? btn3Text;
    public Animator? anim;

    /// <summary>The texts of every alert; none leaves every alert without texts.</summary>
    public static IAlertTextTable? TextTable;

    /// <summary>
    /// True while this dialog's one is in the shared counter; a second take or a second release
    /// then changes nothing.
    /// </summary>
    private bool holdsCount;

    /// <summary>
    /// Hands RunReset an action that clears the static table, after which Open reads
    /// TextTableAlerts.Shared until a table is set again.
    /// </summary>
    static UI_GenericAlert() => RunReset.Register(() => TextTable = null);

    public sealed record AlertData(string title, string body, string btn1, string btn2, string btn3);

    protected override void OnCreate() => anim ??= GetComponent<Animator>();

    protected override void OnEnable()
    {
        if (!anim.IsLive()) anim = GetComponent<Animator>();
        if (Animates(OpenState, nameof(OpenAnimationComplete)))
        {
            anim!.Play(OpenState, 0, 0f);
            TakeCount();
        }
        SoundManager.PlaySound(SoundNames.PopupOpen, Vector3.Zero);
    }

    /// <summary>
    /// Covers a dialog hidden in mid-slide, before its end event; after a finished slide nothing is
    /// held and this does nothing.
    /// </summary>
    protected override void OnDisable() => ReleaseCount();

    /// <summary>
    /// Buttons 2 and 3 get no action but do auto-close: if the texts carry a second label, that
    /// button shows, CountMismatch is logged and a press only closes the dialog.
    /// </summary>
    public void Open<TAlert>(TAlert alertType, Action? btn1Action, Action? cancelAction, bool btn1AutoClose, bool cancelAutoClose,
        object?[]? titleParams = null, object?[]? bodyParams = null, object?[]? btn1Params = null) where TAlert : struct, Enum =>
        Open(alertType, btn1Action, null, null, cancelAction, btn1AutoClose, true, true, cancelAutoClose, titleParams, bodyParams, btn1Params, null, null);

    public void Open<TAlert>(TAlert alertType, Action? btn1Action, Action? btn2Action, Action? cancelAction, bool btn1AutoClose,
        bool btn2AutoClose, bool cancelAutoClose, object?[]? titleParams = null, object?[]? bodyParams = null, object?[]? btn1Params = null,
        object?[]? btn2Params = null) where TAlert : struct, Enum =>
        Open(alertType, btn1Action, btn2Action, null, cancelAction, btn1AutoClose, btn2AutoClose, true, cancelAutoClose, titleParams, bodyParams, btn1Params, btn2Params, null);

    /// <summary>
    /// Sets the labels and replaces the click actions on every call, so nothing of the previous
    /// alert stays. Missing texts are logged and read as empty: the dialog still opens, with
    /// buttons 2 and 3 hidden.
    /// </summary>
    public void Open<TAlert>(TAlert alertType, Action? btn1Action, Action? btn2Action, Action? btn3Action, Action? cancelAction,
        bool btn1AutoClose, bool btn2AutoClose, bool btn3AutoClose, bool cancelAutoClose, object?[]? titleParams, object?[]? bodyParams,
        object?[]? btn1Params, object?[]? btn2Params, object?[]? btn3Params) where TAlert : struct, Enum
    {
        // An enum value without a member's name reads as its number, as the table keys it.
        string key = alertType.ToString();
        var texts = (TextTable ?? TextTableAlerts.Shared).GetAlert(key);
        if (texts == null) Log.Error("No alert for id: " + key);
        if (title != null) title.Text = TextFormat.FillValues(texts?.header ?? "", titleParams);
        if (body != null) body.Text = TextFormat.FillValues(texts?.body ?? "", bodyParams);

        var buttons = texts?.buttons ?? Array.Empty<string>();
        SetLabel(btn1Text, buttons, 0, btn1Params);
        SetLabel(btn2Text, buttons, 1, btn2Params);
        SetLabel(btn3Text, buttons, 2, btn3Params);
        // The filled labels decide, not the actions: an alert with two button texts leaves
        // btn3Text empty, so btn3 hides. Button 1 is not hidden here, whatever its text.
        bool show2 = !string.IsNullOrEmpty(btn2Text?.Text), show3 = !string.IsNullOrEmpty(btn3Text?.Text);
        btn2?.SceneObject.SetActive(show2);
        btn3?.SceneObject.SetActive(show3);
        closeBtn?.SceneObject.SetActive(cancelAction != null);

        Wire(btn1, btn1AutoClose, btn1Action);
        Wire(btn2, btn2AutoClose, btn2Action);
        Wire(btn3, btn3AutoClose, btn3Action);
        // Unlike closeBtn, fadeBtn is not hidden when cancelAction is null; a press then still
        // closes the dialog if cancelAutoClose is set.
        Wire(fadeBtn, cancelAutoClose, cancelAction);
        Wire(closeBtn, cancelAutoClose, cancelAction);
        if ((show2 && btn2Action == null) || (show3 && btn3Action == null)) Log.Error(CountMismatch);
        SceneObject.SetActive(true);
    }

    private static void SetLabel(Label? label, string[] texts, int i, object?[]? values)
    {
        if (label == null) return;
        label.Text = i < texts.Length ? TextFormat.FillValues(texts[i] ?? "", values) : "";
    }

    private void Wire(Button? button, bool autoClose, Action? action)
    {
        if (button == null) return;
        button.OnClick = new UiEvent();
        button.OnClick.AddListener(() =>
        {
            // Closing comes before the action, so without a closing slide the dialog is already
            // inactive when the action runs.
            if (autoClose) CloseAlert();
            action?.Invoke();
        });
    }

    public void CloseAlert()
    {
        if (IsActiveAndEnabled && Animates(CloseState, nameof(CloseAnimationComplete)))
        {
            anim!.Play(CloseState, 0, 0f);
            // Closed while still sliding in, the dialog already holds its count: the counter stays
            // at 1, not 2, and the closing clip's end takes it to 0.
            TakeCount();
        }
        else CloseAnimationComplete();
        SoundManager.PlaySound(SoundNames.PopupClose, Vector3.Zero);
    }

    /// <summary>
    /// The clip's event finds this method by name. Renaming it, or CloseAnimationComplete, without
    /// the clip makes Animates return false, and the slide no longer plays.
    /// </summary>
    public void OpenAnimationComplete() => ReleaseCount();

    public void CloseAnimationComplete()
    {
        ReleaseCount();
        SceneObject.SetActive(false);
    }

    // Without the state or its end event the count would never drop and the input blocker would stay up.
    private bool Animates(string state, string endHook)
    {
        if (!anim.IsLive() || anim!.Controller == null || !anim.HasState(state))
        {
            Log.Warning($"{SceneObject.Name}: no animator state '{state}'; the alert shows without it");
            return false;
        }
        var controller = anim.Controller;
        // Layer 0 is the one both Play calls use, and HasState is checked before the state's index
        // is looked up.
        var clip = controller.layers[0].states[controller.StateIndex(0, state)].clip;
        if (clip != null)
            foreach (var e in clip.events)
                if (e.function == endHook) return true;
        Log.Warning($"{SceneObject.Name}: the clip of '{state}' has no '{endHook}' event; the alert shows without it");
        return false;
    }

    private void TakeCount()
    {
        if (holdsCount) return;
        holdsCount = true;
        CanvasController.AnimationCount += 1;
    }

    private void ReleaseCount()
    {
        if (!holdsCount) return;
        holdsCount = false;
        CanvasController.AnimationCount -= 1;
    }
}
