using System.Collections;
using System.Numerics;
using Platform;

namespace Quillo.Mars.Coding;

/// <summary>
/// The program editor: command tiles are dragged from the palette into a row of slots. A drop on a slot holding
/// the same command, or right after one, adds a step there; a slot dragged to the bin or back onto the palette
/// loses a step. Every change previews the tiles the program will drive over.
/// </summary>
public sealed class MarsCodingCommandsUIHandler : Behaviour
{
    public RectTransform? m_refBucketItemsHolder;
    public List<MarsCodingCommandBucketUIItem> m_lstCommandBucketItems = new();
    public List<MarsCodingCommandHolderItem> m_lstCommandHolderItems = new();
    public MarsCodingUIHandler? m_refManager;
    public Camera? m_refUICamera;
    public RectTransform? m_refBinHolder;
    public Image? m_refBinImage;
    public Color m_binDefaultColor, m_binHoverColor, m_binDeletedColor;
    public Button? m_refLaunchButton;
    /// <summary>Where a dragged tile is drawn, above the palette and the slots.</summary>
    public Transform? m_refDragLayer;
    public bool m_bFirstCommandDragged;
    public static bool m_bPlayedIntroVO, m_bPlayedIntro2VO;

    public void Init(MarsCodingUIHandler? a_refManager, Camera? a_refUICamera)
    {
        m_refManager = a_refManager;
        m_refUICamera = a_refUICamera;
        SetLaunchInteractable(false);
        foreach (var b in m_lstCommandBucketItems) b.Init(this, a_refUICamera);
        foreach (var h in m_lstCommandHolderItems) h.Init(this, a_refUICamera, m_refBinHolder, m_refBucketItemsHolder);
        if (!m_bPlayedIntroVO) { PlayVo("mars_coding_play_intro_1"); m_bPlayedIntroVO = true; }
    }

    static void PlayVo(string a_strKey)
    {
        if (Quillo.AudioManager.Instance != null) Quillo.AudioManager.Instance.PlayVoiceOverAudio(LanguageManager.GetVOAudioClip(a_strKey), 1f);
    }

    void SetLaunchInteractable(bool a_bOn)
    {
        if (m_refLaunchButton == null) return;
        m_refLaunchButton.interactable = a_bOn;
        MarsCodingTemplates.ShowLaunchEnabled(m_refLaunchButton.gameObject, a_bOn);
    }

    public List<MarsCodingCommandHolderItem> GetHolderItems() => m_lstCommandHolderItems;

    public bool IsLaunchInteractable => m_refLaunchButton != null && m_refLaunchButton.interactable;

    public void OnCommandDraggedDropSuccess(int a_iIndexToDropOn, MarsCodingCommandType a_eCommandType)
    {
        var slot = m_lstCommandHolderItems[a_iIndexToDropOn];
        var previous = a_iIndexToDropOn > 0 ? m_lstCommandHolderItems[a_iIndexToDropOn - 1] : null;
        Log.Info("a_iIndexToDropOn : " + a_iIndexToDropOn + " :: a_eCommandType : " + a_eCommandType + " :: lastItem : " + (previous != null ? previous.CommandType.ToString() : ""));
        if (Quillo.AudioManager.Instance != null) Quillo.AudioManager.Instance.PlaySFXAudio(LanguageManager.GetAudioClip("Click 1"), 0.5f, false, false);
        if (slot.CommandType == a_eCommandType) slot.IncrementStep();
        else if (previous != null && previous.CommandType == a_eCommandType) previous.IncrementStep();
        else slot.SetCommandSelected(a_eCommandType);
        RequestPreview();
        if (!m_bFirstCommandDragged && !m_bPlayedIntro2VO) { PlayVo("mars_coding_play_intro_2"); m_bFirstCommandDragged = true; m_bPlayedIntro2VO = true; }
        SetLaunchInteractable(true);
    }

    /// <summary>A tap on a palette tile adds the command after the program's last filled slot (or one more step there).</summary>
    public void OnCommandTapped(MarsCodingCommandType a_eCommandType)
    {
        int last = m_lstCommandHolderItems.FindLastIndex(h => h.CommandType != MarsCodingCommandType.None);
        if (last + 1 < m_lstCommandHolderItems.Count) OnCommandDraggedDropSuccess(last + 1, a_eCommandType);
        else if (m_lstCommandHolderItems[last].CommandType == a_eCommandType) OnCommandDraggedDropSuccess(last, a_eCommandType);
    }

    public void OnHolderItemDragStartedForDeleting() { if (m_refBinImage != null) m_refBinImage.color = m_binHoverColor; }
    public void OnHolderItemDragToBinEnded() { if (m_refBinImage != null) m_refBinImage.color = m_binDefaultColor; }

    public void OnHolderItemDraggedToBin(MarsCodingCommandHolderItem a_refSlot)
    {
        if (a_refSlot.Steps == 1) a_refSlot.SetAsEmpty();
        else a_refSlot.DecrementCount();
        RequestPreview();
        StartRoutine(ShowDeleted());
        SetLaunchInteractable(m_lstCommandHolderItems.Exists(h => h.CommandType != MarsCodingCommandType.None));
    }

    IEnumerator ShowDeleted()
    {
        if (m_refBinImage != null) m_refBinImage.color = m_binDeletedColor;
        yield return Wait.Seconds(1f);
        if (m_refBinImage != null) m_refBinImage.color = m_binDefaultColor;
    }

    public List<MarsCodingCommand> BuildProgram()
    {
        var list = new List<MarsCodingCommand>();
        for (int i = 0; i < m_lstCommandHolderItems.Count; i++)
        {
            var h = m_lstCommandHolderItems[i];
            if (h.CommandType != MarsCodingCommandType.None) list.Add(new MarsCodingCommand(h.CommandType, h.Steps, i));
        }
        return list;
    }

    void RequestPreview() { if (m_refManager != null) m_refManager.OnUpdateWhatTilesRoverWillTouch(BuildProgram()); }

    public void OnGoButtonClicked() { if (m_refManager != null) m_refManager.OnGoButtonClickedInCommandsUI(BuildProgram()); }

    public void OnHintClicked() { }
    public void ShowHintUI() { }

    /// <summary>Moves a dragged element to the drag layer so it is drawn on top, and follows the pointer.</summary>
    internal void Lift(RectTransform a_refItem)
    {
        if (m_refDragLayer != null) a_refItem.SetParent(m_refDragLayer, true);
    }

    internal static void Follow(RectTransform a_refItem, Vector2 a_vec2Pointer) => a_refItem.position = new Vector3(a_vec2Pointer, a_refItem.position.Z);

    internal static void PutBack(RectTransform a_refItem, Transform a_refHome)
    {
        a_refItem.SetParent(a_refHome, false);
        a_refItem.anchoredPosition = Vector2.Zero;
    }

    internal static bool Contains(RectTransform? a_refRect, Vector2 a_vec2Point) => a_refRect != null && a_refRect.gameObject.activeInHierarchy && a_refRect.WorldRect.Contains(a_vec2Point);
}

/// <summary>A palette tile carrying one command.</summary>
public sealed class MarsCodingCommandBucketUIItem : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public MarsCodingCommandType CommandType;
    public RectTransform? m_refItemToDrag;
    public Vector3 startPosition;
    public Camera? m_refUICamera;
    public MarsCodingCommandsUIHandler? m_refManager;

    public void Init(MarsCodingCommandsUIHandler a_refManager, Camera? a_refUICamera)
    {
        m_refManager = a_refManager; m_refUICamera = a_refUICamera;
        if (m_refItemToDrag != null) startPosition = m_refItemToDrag.position;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (m_refItemToDrag == null || m_refManager == null) return;
        startPosition = m_refItemToDrag.position;
        m_refManager.Lift(m_refItemToDrag);
    }

    public void OnDrag(PointerEventData e) { if (m_refItemToDrag != null) MarsCodingCommandsUIHandler.Follow(m_refItemToDrag, e.position); }

    public void OnPointerClick(PointerEventData e) { if (m_refManager != null) m_refManager.OnCommandTapped(CommandType); }

    public void OnEndDrag(PointerEventData e)
    {
        if (m_refManager != null)
        {
            var slots = m_refManager.GetHolderItems();
            for (int i = 0; i < slots.Count; i++)
                if (MarsCodingCommandsUIHandler.Contains(slots[i].transform as RectTransform, e.position)) { m_refManager.OnCommandDraggedDropSuccess(i, CommandType); break; }
        }
        if (m_refItemToDrag != null) MarsCodingCommandsUIHandler.PutBack(m_refItemToDrag, transform);
    }
}

/// <summary>A program slot: empty, or a command with a step count shown on a badge.</summary>
public sealed class MarsCodingCommandHolderItem : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public MarsCodingCommandType CommandType { get; private set; } = MarsCodingCommandType.None;
    public int Steps { get; private set; }
    public int m_iIndex;
    public int Index => m_iIndex;
    public Camera? m_refUICamera;
    public RectTransform? m_refTrashIconGO, m_refcommandsBucketGO;
    public MarsCodingCommandsUIHandler? m_refManager;
    public RectTransform? m_refItemToDrag;
    public Image? m_refInputtedBG;
    public Color m_refDefaultBGColor;
    public RectTransform? m_refIconImg;
    public GameObject? m_refStepsHolder;
    public Label? m_txtStepsField;
    public Vector3 startPosition;
    bool dragging;

    public void Init(MarsCodingCommandsUIHandler a_refManager, Camera? a_refUICamera, RectTransform? a_refBin, RectTransform? a_refBucket)
    {
        m_refManager = a_refManager; m_refUICamera = a_refUICamera; m_refTrashIconGO = a_refBin; m_refcommandsBucketGO = a_refBucket;
        if (m_refStepsHolder != null) m_refStepsHolder.SetActive(false);
        if (m_refIconImg != null) m_refIconImg.gameObject.SetActive(false);
        CommandType = MarsCodingCommandType.None;
        if (m_refInputtedBG != null) m_refDefaultBGColor = m_refInputtedBG.color;
        if (m_refItemToDrag != null) startPosition = m_refItemToDrag.position;
    }

    public void SetCommandSelected(MarsCodingCommandType a_eType)
    {
        CommandType = a_eType;
        Steps = 1;
        if (m_refInputtedBG != null) m_refInputtedBG.color = MarsCodingIcons.Background(a_eType);
        if (m_refIconImg != null)
        {
            MarsCodingIcons.Replace(m_refIconImg, a_eType);
            m_refIconImg.gameObject.SetActive(true);
        }
        if (m_refStepsHolder != null) m_refStepsHolder.SetActive(false);
    }

    public void SetSteps(int n) { Steps = n; ShowStepsUI(); }
    public void IncrementStep() { Steps++; ShowStepsUI(); }
    public void DecrementCount() { Steps--; ShowStepsUI(); }

    public void ShowStepsUI()
    {
        if (m_refStepsHolder != null) m_refStepsHolder.SetActive(true);
        if (m_txtStepsField != null) m_txtStepsField.text = Steps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetAsEmpty()
    {
        CommandType = MarsCodingCommandType.None;
        Steps = 0;
        if (m_refIconImg != null) m_refIconImg.gameObject.SetActive(false);
        if (m_refInputtedBG != null) m_refInputtedBG.color = m_refDefaultBGColor;
        if (m_refStepsHolder != null) m_refStepsHolder.SetActive(false);
    }

    public void OnEditStepsClicked() { }

    public void OnBeginDrag(PointerEventData e)
    {
        dragging = CommandType != MarsCodingCommandType.None && m_refItemToDrag != null && m_refManager != null;
        if (!dragging) return;
        startPosition = m_refItemToDrag!.position;
        m_refManager!.OnHolderItemDragStartedForDeleting();
        m_refManager.Lift(m_refItemToDrag);
    }

    public void OnDrag(PointerEventData e) { if (dragging) MarsCodingCommandsUIHandler.Follow(m_refItemToDrag!, e.position); }

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging) return;
        dragging = false;
        MarsCodingCommandsUIHandler.PutBack(m_refItemToDrag!, transform);
        bool onBin = m_refTrashIconGO != null ? MarsCodingCommandsUIHandler.Contains(m_refTrashIconGO, e.position) : false;
        if (onBin || MarsCodingCommandsUIHandler.Contains(m_refcommandsBucketGO, e.position)) m_refManager!.OnHolderItemDraggedToBin(this);
        else m_refManager!.OnHolderItemDragToBinEnded();
    }
}

/// <summary>The program as it runs: one item per command, the running one enlarged.</summary>
public sealed class MarsCodingExecutingCommandsUI : Behaviour
{
    public List<MarsCodingExecutingCommandUIItem> m_lstCommandItems = new();
    public MarsCodingUIHandler? m_refManager;
    public List<MarsCodingCommand> m_lstCommands = new();
    /// <summary>The strip's frame, sized to the program.</summary>
    public RectTransform? m_refHolder;

    public void Init(MarsCodingUIHandler a_refManager, List<MarsCodingCommand> a_lstCommands)
    {
        m_refManager = a_refManager;
        m_lstCommands = a_lstCommands;
        for (int p = 0; p < a_lstCommands.Count && p < m_lstCommandItems.Count; p++)
            m_lstCommandItems[p].SetCommandAndSteps(a_lstCommands[p].Command, a_lstCommands[p].Steps);
        // Only the program's own items show, so the strip reads as the program.
        for (int p = a_lstCommands.Count; p < m_lstCommandItems.Count; p++) m_lstCommandItems[p].gameObject.SetActive(false);
        if (m_refHolder != null) m_refHolder.sizeDelta = new Vector2(150 + Math.Min(a_lstCommands.Count, m_lstCommandItems.Count) * 107 + 16, m_refHolder.sizeDelta.Y);
        a_refManager.OnExecuteCommandsUIReady();
    }

    public void UpdateUIBasedOnCommandBeingPlayed(MarsCodingCommand a_refStep)
    {
        foreach (var item in m_lstCommandItems) item.ResetScale();
        if (a_refStep.Index >= 0 && a_refStep.Index < m_lstCommandItems.Count) m_lstCommandItems[a_refStep.Index].ScaleUp();
    }
}

public sealed class MarsCodingExecutingCommandUIItem : Behaviour
{
    public MarsCodingCommandType m_refCommand = MarsCodingCommandType.None;
    public int m_iSteps;
    public Image? m_refBGImage;
    public RectTransform? m_refIconImage;
    public GameObject? m_refStepsHolder;
    public Label? m_txtStepsToShow;

    public void SetCommandAndSteps(MarsCodingCommandType a_eCommand, int a_iSteps)
    {
        if (a_eCommand == MarsCodingCommandType.None)
        {
            if (m_refIconImage != null) m_refIconImage.gameObject.SetActive(false);
            if (m_refStepsHolder != null) m_refStepsHolder.SetActive(false);
            return;
        }
        m_refCommand = a_eCommand;
        m_iSteps = a_iSteps;
        if (m_refBGImage != null) m_refBGImage.color = MarsCodingIcons.Background(a_eCommand);
        if (m_refIconImage != null) { MarsCodingIcons.Replace(m_refIconImage, a_eCommand); m_refIconImage.gameObject.SetActive(true); }
        if (m_refStepsHolder != null) m_refStepsHolder.SetActive(a_iSteps > 0);
        if (m_txtStepsToShow != null) m_txtStepsToShow.text = a_iSteps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ResetScale() => transform.localScale = Vector3.One;
    public void ScaleUp() => transform.localScale = new Vector3(1.23f, 1.23f, 1.23f);
}
