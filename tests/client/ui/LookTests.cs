/*
 * Puts components that change a picture, text, colour or draw queue into the shop's layout, or
 * opens the Looks screen from a script, and then reads the result off the Image, Text or Renderer
 * beside them. Some act when a command is dispatched or a method is called, so their effect is
 * read at once; others act as frames pass, so the test must step or run the client first. Errors
 * that a test provokes are announced with AllowError before they happen and then compared with
 * client.Errors.
 */
using System.Numerics;
using Engine;
using Engine.UIFrame;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using static Lanes.Tests.Workshop;

namespace Lanes.Client.Tests;

/// <summary>The components that give an element another picture, text or colour.</summary>
public sealed class LookTests : ShopTest
{
    /// <summary>
    /// The label's data is applied when LanguageChange is dispatched. The first step shows that a
    /// label without data leaves the template's text alone.
    /// </summary>
    [Fact]
    public void LabelsApplyTheirDataAtEachChangeOfLanguage()
    {
        SceneObject caption = AddToShop("""{ "RectTransform": {}, "Text": { "content": "old" }, "TextLabel": {} }""");
        AddToShop("""{ "name": "Flag", "RectTransform": {}, "Image": {}, "ImageLabel": {} }""");
        Text text = caption.RequireComponent<Text>();
        client.Step();
        Assert.Equal("old", text.Content);

        // Flag needs a picture first: the null at the end then proves that an ImageLabel without
        // data clears it at the change of language.
        Part("Flag").RequireComponent<Image>().Sprite = Part("Seal").RequireComponent<Image>().Sprite;
        // No scale is given here, and the text is still expected at scale one. The position is
        // written as a string and must come out as the vector (1.5, 2, 0).
        caption.RequireComponent<TextLabel>().m_LabelData = new()
        {
            localPosition = "1.5,2,0",
            textValue = "new",
            textAlignment = 5,
            textSize = 31,
        };
        CommandCenter.Instance.DispatchCommand(GameCommand.LanguageChange, null);
        Assert.Equal(("new", Alignment.Right, 31), (text.Content, text.Alignment, text.FontSize));
        Assert.Equal((new Vector3(1.5f, 2, 0), Vector3.One), (text.Transform.LocalPosition, text.Transform.LocalScale));
        Assert.Null(SpriteOf("Flag"));

        text.Content = "gone";
        // A destroyed label must stop listening. If it still heard the second dispatch, it would
        // write "new" over "gone" in the Text that the test still holds.
        caption.DestroyNow();
        CommandCenter.Instance.DispatchCommand(GameCommand.LanguageChange, null);
        Assert.Equal("gone", text.Content);
    }

    /// <summary>
    /// Names are matched with their case, so 'Round' fails where 'round' works. Index 1 is the last
    /// valid one: 2 and -1 both log an error and leave workshop_plate showing.
    /// </summary>
    [Theory]
    [InlineData("byName:Switch('round')", "disc", null)]
    [InlineData("byName:Switch('Round')", "workshop_plate", "没有找到指定名的Sprite")]
    [InlineData("byIndex:SetSprite(1)", "disc", null)]
    [InlineData("byIndex:SetSprite(2)", "workshop_plate", "索引越界, index = 2")]
    [InlineData("byIndex:SetSprite(-1)", "workshop_plate", "索引越界, index = -1")]
    public void ASwitcherShowsTheSpriteOrSaysWhyNot(string chunk, string sprite, string? error)
    {
        Script("Screens.open('Looks', {})");
        client.AllowError("Sprite").AllowError("index");
        Script(
            $"""
            local icon = Client.SceneObject.Find("Switched")
            local byName, byIndex = icon:GetComponent("UISpriteSwitcher"), icon:GetComponent("UIImageSwitcher")
            {chunk}
            """
        );

        Assert.Equal(sprite, SpriteOf("Switched"));
        // A successful row expects an empty list, so it also fails when the right sprite appears
        // together with an error.
        Assert.Equal(error is null ? [] : [error], client.Errors);
    }

    /// <summary>
    /// The first check reads the state that the template asks for, after one frame. The second
    /// reads right after SetHilite, with no step between, so sprite, colour, size and the Glow
    /// object must all change within the call.
    /// </summary>
    [Fact]
    public void AHighlighterStartsAsItsTemplateSaysAndSwitchesEverything()
    {
        Script("Screens.open('Looks', {})");
        client.Step();
        Image image = Part("Hilited").RequireComponent<Image>();
        Assert.Equal(("disc", Color.Red, new Vector2(60), true), Look());

        image.RequireComponent<UIHiliter>().SetHilite(false);
        Assert.Equal(("workshop_plate", Color.Blue, new Vector2(40), false), Look());

        (string?, Color, Vector2, bool) Look() =>
            (SpriteOf("Hilited"), image.Color, image.RectTransform.Size, Part("Glow").SceneObject.ActiveSelf);
    }

    [Fact]
    public void PicturesTakeTurnsAndStartOver()
    {
        AddToShop(
            """
            { "name": "Poster", "RectTransform": {}, "Image": {},
              "ImageCarousel": { "imgArrays": ["disc", "workshop_plate"], "cutInterval": 1, "target": "." } }
            """
        );
        // Half an interval is run first so that the checks fall at 0.5, 1.5 and 2.5 seconds,
        // midway between changes, where a frame more or less cannot alter the picture seen.
        client.Run(0.5f);
        foreach (string sprite in (string[])["disc", "workshop_plate", "disc"])
        {
            Assert.Equal(sprite, SpriteOf("Poster"));
            client.Run(1);
        }
    }

    /// <summary>
    /// Only the opening mark 《 counts as Chinese here, while the closing 》 passes. Quoted is
    /// inactive and must be reported all the same, so the check has to search hidden children too.
    /// </summary>
    [Fact]
    public void TheLanguageCheckNamesTheTextsThatAreStillChinese()
    {
        client.AllowError("开始检查").AllowError("路径");
        AddToShop(
            """
            { "name": "Page", "RectTransform": {}, "UILanguageCheck": {}, "children": [
              { "name": "Quoted", "active": false, "RectTransform": {}, "Text": { "content": "《Lanes" } },
              { "name": "Latin", "RectTransform": {}, "Text": { "content": "Lanes》" } } ] }
            """
        );
        client.Step();
        Assert.Equal(
            ["---------------开始检查Page中文-----------------", "路径：Layout/Node_Center/Page/Quoted\n《Lanes"],
            client.Errors
        );
    }

    [Fact]
    public void EffectsFollowTheQueueOfTheirImageWithoutChangingSharedMaterials()
    {
        SceneObject holder = AddToShop(
            """{ "RectTransform": {}, "Image": {}, "UIEffectController": {}, "children": [ { "name": "Spark", "SpriteRenderer": {} } ] }"""
        );
        var (image, spark) = (holder.RequireComponent<Image>(), holder.GetComponentInChildren<Renderer>()!);
        int usual = Material.Default.Queue;

        // The image gets a material of its own, seven places later in the queue than the default,
        // so that a copied queue can be told from an untouched one.
        image.Material = new Material(Material.Default.Shader) { Queue = usual + 7 };
        client.Step();
        // The spark takes the queue in its own material. Had it written to the shared default, the
        // second value would have moved as well. The image itself ends up fully transparent.
        Assert.Equal((usual + 7, usual, Color.Clear), (spark.OwnMaterial.Queue, Material.Default.Queue, image.Color));
    }

    [Fact]
    public void AGroupsMembersExcludeEachOtherOnlyOnceOneIsCurrent()
    {
        SceneObject tabs = AddToShop(
            """
            { "RectTransform": {}, "TriggerGroup": { "triggers": ["A", "B"] }, "children": [
              { "name": "A", "RectTransform": {}, "Image": {}, "TriggerListener": { "group": "..", "targetImage": ".", "selectColor": "red" } },
              { "name": "B", "RectTransform": {}, "Image": {}, "TriggerListener": { "group": "..", "targetImage": ".", "selectColor": "red" } } ] }
            """
        );
        var group = tabs.RequireComponent<TriggerGroup>();
        // With no current trigger there is nothing to deselect, so selecting A and then B leaves
        // both red.
        group.triggerDict["A"].OnSelect([]);
        group.triggerDict["B"].OnSelect([]);
        Assert.Equal([Color.Red, Color.Red], Colors());

        // Once A is current, selecting B has a predecessor to put back, and A returns to white.
        group.m_CurSelectTrigger = group.triggerDict["A"];
        group.triggerDict["B"].OnSelect([]);
        Assert.Equal([Color.White, Color.Red], Colors());

        // A can be removed, but B is refused with this error and stays in the dictionary.
        client.AllowError("can't remove Trigger ---->B");
        group.RemoveTrigger("A");
        group.RemoveTrigger("B");
        Assert.Equal(["B"], group.triggerDict.Keys);

        // The query runs anew at each call and goes through the children in tree order, A then B;
        // the group's own object has no Image to add a third colour.
        IEnumerable<Color> Colors() => tabs.GetComponentsInChildren<Image>().Select(image => image.Color);
    }

    private static string? SpriteOf(string part) => Part(part).RequireComponent<Image>().Sprite?.Name;
}
