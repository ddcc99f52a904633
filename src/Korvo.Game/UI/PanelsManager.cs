using System.Collections;
using System.Collections.Generic;
using Korvo.Engine.Core;
using Korvo.Engine.UI;

namespace Korvo.Game.UI;

/// <summary>
/// A screen made of named panels shown one at a time. It remembers the panel opened last and the one before
/// it, so a "back" action can return, and pauses the game while the in-game menu is open.
/// </summary>
public class PanelsManager : Behaviour
{
    public const string InGameMenu = "InGameMenu";

    public List<PanelInstance?> Pages = new();
    public PanelInstance? currentPanel;
    public PanelInstance? setPreviousPanel;

    /// <summary>Opens the first page; the heads-up display replaces this step.</summary>
    protected override void Awake()
    {
        if (Pages.Count > 0 && Pages[0] is { } first)
        {
            OpenPanel(first);
        }
    }

    public void OpenPanel(PanelInstance? page)
    {
        if (page == null)
        {
            return;
        }
        page.PanelBefore = currentPanel;
        currentPanel = page;
        CloseAllPanels();
        page.OpenPanel(true);
    }

    public void OpenPanelByName(string name) => OpenPanel(Find(name));

    public void OpenPanelByNameNoPreviousSave(string name)
    {
        PanelInstance? page = Find(name);
        if (page == null)
        {
            return;
        }
        currentPanel = page;
        CloseAllPanels();
        page.OpenPanel(true);
    }

    public bool TogglePanelByName(string name)
    {
        PanelInstance? page = Find(name);
        if (page == null)
        {
            return false;
        }
        if (!page.gameObject.activeSelf)
        {
            page.PanelBefore = currentPanel;
            currentPanel = page;
            CloseAllPanels();
            page.OpenPanel(true);
            if (name == InGameMenu)
            {
                CurrentWorld.Time.timeScale = 0f;
            }
            return true;
        }
        if (name == InGameMenu)
        {
            CurrentWorld.Time.timeScale = 1f;
        }
        ClosePanel(page);
        return false;
    }

    public bool IsPanelOpened(string name) => Find(name) is { } page && page.gameObject.activeSelf;

    public void ClosePanelByName(string name)
    {
        PanelInstance? page = Find(name);
        if (page == null)
        {
            return;
        }
        currentPanel = null;
        page.OpenPanel(false);
        CurrentWorld.Time.timeScale = 1f;
        DisableLater(page);
    }

    public void ClosePanel(PanelInstance? page)
    {
        if (page == null)
        {
            return;
        }
        currentPanel = null;
        page.OpenPanel(false);
        DisableLater(page);
    }

    public void CloseAllPanels()
    {
        if (Pages.Count == 0)
        {
            return;
        }
        foreach (PanelInstance? page in Pages)
        {
            page?.OpenPanel(false);
        }
        CurrentWorld.Time.timeScale = 1f;
    }

    public void DisableAllPanels()
    {
        foreach (PanelInstance? page in Pages)
        {
            page?.gameObject.SetActive(false);
        }
    }

    public void CloseAllPanelsInTheScene()
    {
        foreach (PanelsManager manager in CurrentWorld.FindObjectsOfType<PanelsManager>())
        {
            manager.CloseAllPanels();
        }
    }

    public void SetPreviousPanel(PanelInstance? panel) => setPreviousPanel = panel;

    public void OpenPreviousPanel()
    {
        if (setPreviousPanel != null)
        {
            PanelInstance target = setPreviousPanel;
            CloseAllPanels();
            target.OpenPanel(true);
            currentPanel = target;
            setPreviousPanel = null;
            return;
        }
        if (currentPanel != null && currentPanel.PanelBefore is { } before)
        {
            CloseAllPanels();
            before.OpenPanel(true);
            currentPanel = before;
        }
    }

    /// <summary>
    /// Starts the delayed disabling of a page; a manager that is not running yet (still being created) can start
    /// no routine, and a page it closes has no running animation to wait for, so it is hidden at once.
    /// </summary>
    protected void DisableLater(PanelInstance page)
    {
        if (isActiveAndEnabled)
        {
            StartRoutine(DisablePanelDeleyed(page));
            return;
        }
        page.isClosed = false;
        page.gameObject.SetActive(false);
    }

    /// <summary>Hides the page once its closing animation has reported its end (at once without one).</summary>
    public IEnumerator DisablePanelDeleyed(PanelInstance page)
    {
        page.isClosed = false;
        PanelOpenAnimator? animator = page.GetComponent<PanelOpenAnimator>();
        if (animator == null || !animator.isActiveAndEnabled)
        {
            page.gameObject.SetActive(false);
            yield break;
        }
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (!page.IsAlive())
            {
                yield break;
            }
            if (page.isClosed)
            {
                page.gameObject.SetActive(false);
                yield break;
            }
        }
    }

    /// <summary>The first page with exactly this name, or null.</summary>
    protected PanelInstance? Find(string name)
    {
        foreach (PanelInstance? page in Pages)
        {
            if (page.IsAlive() && page.gameObject.name == name)
            {
                return page;
            }
        }
        return null;
    }
}
