using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using VantorLib;
using VantorLib.UI;

namespace Quellar.Tests;

// The lobby's Progress panel: the progress bars, the swiped mail toasts and the hero dialog as a fade group.
public sealed partial class StartupChainTests
{
    [Fact]
    public void The_progress_panel_trains_into_the_next_level_files_a_swiped_mail_and_makes_its_hero_dialog_anew()
    {
        LaunchOptions.SetLobby("Progress");
        Start();
        FramesUntil(() => Log.Contains("Progress panel built"), "the progress panel");
        var root = GameObject.Find("ProgressPanel")!.transform;
        var xp = root.Find("XP")!.GetComponent<ProgressEx>()!;
        Assert.Equal(0.4f, xp.progress!.fillAmount, 3);
        // 3.5 of 5: the last cell is hidden.
        Assert.Equal([1f, 1f, 1f, 1f, 0f], root.Find("Energy")!.GetComponent<ProgressEx>()!.imageList.Select(i => i.color.a));
        var stamina = root.Find("Stamina")!.GetComponent<ProgressEx>()!;
        Assert.Equal(new Vector4(6, 6, 6, 6), stamina.progress!.sprite!.border);
        Assert.Equal(Image.Type.Sliced, stamina.progress.type);

        // 40 + 35 + 35 passes 100: the bar runs on through full and into level 2 at 10.
        Press(root, "Train");
        Frames(30);
        Assert.Equal(0.75f, xp.progress.fillAmount, 3);
        Press(root, "Train");
        Frames(60);
        Assert.Equal(0.1f, xp.progress.fillAmount, 3);
        Assert.Equal("Lv. 2   XP 10 / 100", root.Find("XPText")!.GetComponent<Text>()!.text);

        // A swipe to the right files the first letter.
        var mail = root.Find("Mail1")!;
        var swipe = mail.GetComponent<FaderSlideOutController>()!;
        var pointer = new PointerEventData(EventSystem.current!) { pointerId = 1, pressPosition = new Vector2(100, 100), position = new Vector2(100, 100) };
        swipe.OnPointerDown(pointer);
        for (var x = 100; x <= 400; x += 20)
        {
            pointer.position = new Vector2(x, 100);
            Frames(1);
        }
        swipe.OnPointerUp(pointer);
        swipe.OnEndDrag(pointer);
        Assert.Single(Log, l => l == "mail filed: A letter from the capital");
        Frames(30);
        Assert.Null(root.Find("Mail1"));
        Assert.NotNull(root.Find("Mail2"));

        // The hero dialog fades in as a group, is destroyed after its fade-out and is made anew.
        Press(root, "Hero");
        var dialog = root.Find("HeroDialog")!;
        Assert.Equal(5, dialog.GetComponent<FaderGroup>()!.faderList.Count);
        Frames(20);
        Press(dialog, "Close");
        Frames(5);
        Assert.NotNull(root.Find("HeroDialog"));
        Frames(15);
        Assert.Null(root.Find("HeroDialog"));
        Press(root, "Hero");
        Assert.True(root.Find("HeroDialog") is not null, string.Join(" | ", Log.Where(l => l != "DUMMY UPDATE").TakeLast(8)));
    }
}
