/*
 * Runs the console's command field and keeps the log window's size and scroll state in step with
 * the screen. Typed characters pass through OnValidateCommand, which executes or completes a
 * command, and text or caret changes lead to RefreshCommandSuggestions. ShowLogWindow and
 * HideLogWindow switch the canvas group and isLogWindowVisible, which decides whether log lines
 * update the list or the popup. FrameStep calls CheckLayout, then Snap, then BrowseHistory, and
 * the methods share snapToBottom, screenDimensionsChanged and commandHistoryIndex.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

// The command line (Enter runs, Tab completes, suggestions, history) and the window on screen.
public partial class LogsWidget
{
    /// <summary>
    /// Returning '\0' drops the character, so Enter and Tab act as commands and leave no trace in
    /// the text. On Enter, text still holds the command after the field has been cleared; an empty
    /// one is neither stored nor run.
    /// </summary>
    public char OnValidateCommand(string text, int charIndex, char addedChar)
    {
        if (addedChar == '\n')
        {
            if (clearCommandAfterExecution) commandInputField?.SetTextWithoutNotify("");
            if (text.Length > 0)
            {
                // A command equal to the last one isn't stored again: entering a, a, b, a leaves
                // a, b, a.
                if (commandHistory.Count == 0 || commandHistory[commandHistory.Count - 1] != text) commandHistory.Add(text);
                commandHistoryIndex = -1;
                DebugLogConsole.ExecuteCommand(text);
                snapToBottom = true;
            }
            return '\0';
        }
        if (addedChar == '\t')
        {
            if (text.Length == 0) return '\0';
            if (DebugLogConsole.GetAutoCompleteCommand(text) is { } completed && commandInputField is not null)
            {
                commandInputField.text = completed;
                commandInputField.caretPosition = completed.Length;
            }
            return '\0';
        }
        return addedChar;
    }

    /// <summary>
    /// Looks up matches only when the text differs from the last call, and counts the argument
    /// under the caret from the end positions that the lookup left in commandCaretIndexIncrements.
    /// Lines are rebuilt when that count, the command name or the parameter count has changed. A
    /// caret move alone therefore reuses the last matches.
    /// </summary>
    public void RefreshCommandSuggestions(string command)
    {
        if (!showCommandSuggestions) return;
        commandInputFieldPrevCaretPos = commandInputField?.caretPosition ?? command.Length;
        bool changed = false;
        if (command != commandInputFieldPrevCommand)
        {
            commandInputFieldPrevCommand = command;
            DebugLogConsole.GetCommandSuggestions(command, matchingCommandSuggestions, commandCaretIndexIncrements, out var name, out int count);
            if (name != commandInputFieldPrevCommandName || count != commandInputFieldPrevParamCount)
            {
                commandInputFieldPrevCommandName = name;
                commandInputFieldPrevParamCount = count;
                changed = true;
            }
        }
        int a = 0;
        // The positions are taken as ascending. With 4 and 6 and the caret at 5, a is 1; with the
        // caret at 4 it is 0, which stands for the command name itself.
        foreach (int end in commandCaretIndexIncrements)
        {
            if (end < commandInputFieldPrevCaretPos) a++;
            else break;
        }
        if (a != commandInputFieldPrevCaretArgumentIndex) commandInputFieldPrevCaretArgumentIndex = a;
        else if (!changed) return;

        if (matchingCommandSuggestions.Count == 0)
        {
            OnEndEditCommand(command);
            return;
        }
        commandSuggestionsContainer?.gameObject.SetActive(true);
        for (int j = 0; j < matchingCommandSuggestions.Count; j++)
        {
            var match = matchingCommandSuggestions[j];
            var sb = commandSuggestionsStringBuilder.Clear();
            if (a == 0) sb.Append(commandSuggestionHighlightStart).Append(match.command).Append(commandSuggestionHighlightEnd);
            else sb.Append(match.command);
            if (match.parameters.Length > 0)
            {
                sb.Append(' ');
                // a = 1 marks parameter 0, a value past the last parameter marks the last, and a =
                // 0 gives -1, which marks none.
                int highlighted = Math.Min(a, match.parameters.Length) - 1;
                for (int k = 0; k < match.parameters.Length; k++)
                {
                    if (k > 0) sb.Append(' ');
                    if (k == highlighted) sb.Append(commandSuggestionHighlightStart).Append(match.parameters[k]).Append(commandSuggestionHighlightEnd);
                    else sb.Append(match.parameters[k]);
                }
            }
            SuggestionLine(j).text = sb.ToString();
            SuggestionLine(j).gameObject.SetActive(true);
        }
        // Surplus lines are hidden rather than destroyed, so SuggestionLine can hand them out
        // again.
        for (int j = matchingCommandSuggestions.Count; j < commandSuggestionInstances.Count; j++) commandSuggestionInstances[j].gameObject.SetActive(false);
        visibleCommandSuggestionInstances = matchingCommandSuggestions.Count;
    }

    Text SuggestionLine(int j)
    {
        while (commandSuggestionInstances.Count <= j)
        {
            var copy = Instantiate(commandSuggestionTemplate!.gameObject);
            copy.name = "CommandSuggestion";
            copy.GetComponent<RectTransform>()!.SetParent(commandSuggestionsContainer!.transform, false);
            copy.SetActive(true);
            commandSuggestionInstances.Add(copy.GetComponent<Text>()!);
        }
        return commandSuggestionInstances[j];
    }

    public void OnEndEditCommand(string command)
    {
        if (commandSuggestionsContainer is { } c && c.gameObject.activeSelf) c.gameObject.SetActive(false);
    }

    /// <summary>
    /// The window is shown through its canvas group, so its object is not switched here. Lines
    /// taken in while it was hidden didn't update the list view, so a full update is asked for.
    /// </summary>
    public void ShowLogWindow()
    {
        if (logWindowCanvasGroup is not null)
        {
            logWindowCanvasGroup.interactable = true;
            logWindowCanvasGroup.blocksRaycasts = true;
            logWindowCanvasGroup.alpha = 1f;
        }
        recycledListView?.OnLogEntriesUpdated(true);
        isLogWindowVisible = true;
    }

    public void HideLogWindow()
    {
        if (logWindowCanvasGroup is not null)
        {
            logWindowCanvasGroup.interactable = false;
            logWindowCanvasGroup.blocksRaycasts = false;
            logWindowCanvasGroup.alpha = 0f;
        }
        popupManager?.Show();
        commandHistoryIndex = -1;
        isLogWindowVisible = false;
    }

    public bool IsLogWindowVisible => isLogWindowVisible;

    public bool PopupEnabled
    {
        get => popupManager is not null && popupManager.gameObject.activeSelf;
        set => popupManager?.gameObject.SetActive(value);
    }

    public float Space
    {
        get => canvasTR?.rect.height ?? 0f;
        set
        {
            if (GetComponent<LayoutElement>() is { } layout)
            {
                layout.minHeight = value;
                layout.preferredHeight = value;
            }
            canvasTR?.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, value);
        }
    }

    public void Resize(PointerEventData eventData)
    {
        if (logWindowTR is null || canvasTR is null) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(logWindowTR, eventData.position, null, out var p);
        var own = RectTransformUtility.WorldToScreenPoint(null, logWindowTR.transform.position);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(logWindowTR, own, null, out var q);
        float scale = canvasTR.localScale.Y;
        // The negated test also catches a NaN scale.
        if (!(scale > 0f)) scale = 1f;
        // A pointer further down gives a taller window: at scale 1, p.Y - q.Y = -600 gives 655,
        // and -300 gives 355, which a minimumHeight of 512 raises to 512.
        Space = MathF.Max(minimumHeight, 55f - (p.Y - q.Y) / scale);
        recycledListView?.OnViewportHeightChanged();
    }

    public void SetSnapToBottom(bool value) => snapToBottom = value;

    public void ValidateScrollPosition() => logItemsScrollRect?.OnScroll(nullPointerEventData);

    /// <summary>
    /// Does its work only when the size changed or screenDimensionsChanged was set, which it is
    /// from the start, so the first frame lays out once.
    /// </summary>
    void CheckLayout()
    {
        var size = canvasTR?.rect.size ?? Vector2.Zero;
        if (size != seenSize) { seenSize = size; screenDimensionsChanged = true; }
        if (!screenDimensionsChanged) return;
        if (isLogWindowVisible) recycledListView?.OnViewportWidthChanged();
        else popupManager?.OnViewportDimensionsChanged();
        CheckScreenCutout();
        if (searchbar is not null && searchbarSlotTop is not null && searchbarSlotBottom is not null && logItemsScrollRectTR is not null)
        {
            float width = logWindowTR?.rect.width ?? size.X;
            bool inBottom = ReferenceEquals(searchbar.parent, searchbarSlotBottom.transform);
            bool inTop = ReferenceEquals(searchbar.parent, searchbarSlotTop.transform);
            if (width >= topSearchbarMinWidth && !inTop)
            {
                // The new slot is switched on before the searchbar moves in, and the old one off
                // after it has left, so the searchbar doesn't pass through an inactive slot.
                searchbarSlotTop.gameObject.SetActive(true);
                searchbar.SetParent(searchbarSlotTop.transform, false);
                searchbarSlotBottom.gameObject.SetActive(false);
                logItemsScrollRectTR.anchoredPosition = Vector2.Zero;
                logItemsScrollRectTR.sizeDelta = logItemsScrollRectOriginalSize;
            }
            else if (width < topSearchbarMinWidth && !inBottom)
            {
                float b = searchbarSlotBottom.rect.height;
                searchbarSlotBottom.gameObject.SetActive(true);
                searchbar.SetParent(searchbarSlotBottom.transform, false);
                searchbarSlotTop.gameObject.SetActive(false);
                // A slot 60 high moves the list 30 down and makes it 60 shorter.
                logItemsScrollRectTR.anchoredPosition = new Vector2(0f, -b / 2f);
                logItemsScrollRectTR.sizeDelta = logItemsScrollRectOriginalSize - new Vector2(0f, b);
            }
        }
        screenDimensionsChanged = false;
    }

    /// <summary>Moves the window below a screen cut-out at the top of a phone.</summary>
    public void CheckScreenCutout()
    {
        if (!avoidScreenCutout || logWindowTR is null || canvasTR is null) return;
        var safe = Screen.safeArea;
        float t = safe.y + safe.height, H = Screen.height;
        var offset = Vector2.Zero;
        // With a screen 2000 high, a safe top of 1900 and a canvas 1000 high, the offset is -50; a
        // gap of up to one pixel counts as none.
        if (t < H - 1f) offset = new Vector2(0f, -(H - t) / H * canvasTR.rect.height);
        logWindowTR.anchoredPosition = offset;
        logWindowTR.sizeDelta = offset;
    }

    void Snap()
    {
        if (logItemsScrollRect is null) return;
        if (snapToBottom)
        {
            if (logItemsScrollRect.verticalNormalizedPosition != 0f) logItemsScrollRect.verticalNormalizedPosition = 0f;
            snapToBottomButton?.SetActive(false);
        }
        else
        {
            float v = logItemsScrollRect.verticalNormalizedPosition;
            // The button is hidden at both ends of the scroll range, where 0 is the bottom and 1
            // the top.
            snapToBottomButton?.SetActive(v > 1E-6f && v < 0.9999f);
        }
    }

    void BrowseHistory()
    {
        if (!isLogWindowVisible || commandInputField is not { isFocused: true } field) return;
        if (Input.GetKeyDownRaw(Key.Up))
        {
            // -1 means no browsing yet. With three commands, Up gives 2, 1, 0 and stays at 0, and
            // Down then goes back up to 2. An empty history leaves -1, which the range check
            // rejects.
            commandHistoryIndex = commandHistoryIndex == -1 ? commandHistory.Count - 1 : Math.Max(commandHistoryIndex - 1, 0);
            if (commandHistoryIndex >= 0 && commandHistoryIndex < commandHistory.Count)
            {
                field.text = commandHistory[commandHistoryIndex];
                field.caretPosition = field.text.Length;
            }
        }
        else if (Input.GetKeyDownRaw(Key.Down))
        {
            commandHistoryIndex = commandHistoryIndex == -1 ? commandHistory.Count - 1 : Math.Min(commandHistoryIndex + 1, commandHistory.Count - 1);
            if (commandHistoryIndex >= 0 && commandHistoryIndex < commandHistory.Count) field.text = commandHistory[commandHistoryIndex];
        }
    }
}
