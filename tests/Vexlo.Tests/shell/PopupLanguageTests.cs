/*
 * Picks Thai in the language popup and checks that the stored setting, the current locale, the
 * button pictures, the title font and the texts of another open popup all follow.
 */
using Vexlo.Engine.UI;

namespace Vexlo.Tests.Shell;

public class PopupLanguageTests
{
    const string Path = "Canvas_Popup/" + PopupLanguage.NAME;

    [Fact]
    public void Choosing_a_language_switches_the_texts_stores_it_and_marks_its_button()
    {
        using var s = PopupScene.Start("en-US");
        // The exit popup is opened first and stays open underneath, so that one of its texts can
        // be checked after the switch.
        s.Manager.Popup_GameExit();
        s.Manager.Popup_Language();
        s.Settle();
        var popup = s.Host.Node(Path).GetComponent<PopupLanguage>()!;
        // Picture 0 marks the chosen language and picture 1 the others; the button index is the
        // LanguageType value.
        Assert.Same(popup.sp_btn[0], popup.btn_Image[(int)LanguageType.en].Sprite);

        s.Tap(Path + "/content/List/btn_th");
        Assert.Equal((int)LanguageType.th, Stored.Language.Get());
        Assert.Equal(LanguageType.th, LocalizationManager.CurrentLanguage);
        for (int i = 0; i < popup.btn_Image.Length; i++)
            Assert.Same(popup.sp_btn[i == (int)LanguageType.th ? 0 : 1], popup.btn_Image[i].Sprite);
        Assert.Equal("NotoSansThai-Bold", s.Host.Node(Path + "/content/Text_title").GetComponent<Label>()!.Font);
        // a text bound to the table follows the locale while its popup stays open
        Assert.Equal("ใช่", s.Host.TextOf($"Canvas_Popup/{PopupGameExit.NAME}/content/btn_Yes/Text"));
        Assert.Equal([PopupGameExit.NAME, PopupLanguage.NAME], s.ShownPopups());
    }
}
