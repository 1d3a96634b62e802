using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client.Tests;

/// <summary>A developer at the battle editor: everything is done with the mouse and the keys.</summary>
internal static class EditorHands
{
    public const string Page = "Editor/page/";
    public const string Panel = "cheat_panel/body/";
    public const string Cheats = Panel + "cheats/";

    public static string Slot(int index) => $"{Page}camp/board/slot{index}";

    public static T At<T>(string path)
        where T : Component => (SceneObject.Find(path) ?? throw new KeyNotFoundException(path)).RequireComponent<T>();

    public static string TextAt(string path) => At<Text>(path).Content;

    /// <summary>The captions that a search has left in a list.</summary>
    public static string[] Shown(string list) =>
        [.. At<BattleEditorList>(list).GetItems().Where(item => item.isValid()).Select(item => item.txtName.Content)];

    extension(TestClient client)
    {
        /// <summary>From the sample game's menu.</summary>
        public void OpenEditor()
        {
            client.StepUntil(() => SceneObject.Find("menu_panel"));
            client.Run(0.5f);
            client.Click("extras/editor");
            client.Step(3);
            Assert.NotNull(SceneObject.Find(Page + "start"));
        }

        /// <summary>Presses start, and waits until the sandbox takes commands.</summary>
        public void StartSandbox()
        {
            client.Click(Page + "start");
            client.StepUntil(() => BattleField.Instance?.baseBattle is not null);
            client.StepUntil("require('GameLogic/FightLogic/State').hasBegun");
            client.Run(0.5f);
        }

        /// <summary>Takes a building from the cheat panel and lets it go over a point of the field.</summary>
        public void Drop(string building, Vector3 point)
        {
            Vector2 pixel = client.LookAt(point);
            client.Pick(Panel + "search", building);
            client.Click(pixel);
            client.Run(0.5f);
        }

        /// <summary>Replaces what the field holds.</summary>
        public void Type(string field, string text)
        {
            client.Click(field);
            Input.Queue.SetKey(Key.LeftControl, down: true);
            client.Press(Key.A);
            Input.Queue.SetKey(Key.LeftControl, down: false);
            client.Press(Key.Backspace);
            Input.Queue.Type(text);
            client.Step(2);
        }

        /// <summary>Takes the first building that a search finds.</summary>
        public void Pick(string searchField, string text)
        {
            client.Type(searchField, text);
            client.Press(Key.Enter);
        }

        public void Place(string building, int slot)
        {
            client.Pick(Page + "buildings/search", building);
            client.Click(Slot(slot));
        }

        /// <summary>Clicks a part of a list's item: the item itself without one.</summary>
        public void ClickItem(string list, string id, string? part = null)
        {
            client.Step();
            Transform item = At<BattleEditorList>(list).GetItems().Single(item => item.UnitId == id).Transform;
            var target = (RectTransform)(part is null ? item : item.Find(part)!);
            client.Click(((target.WorldCorner(0) + target.WorldCorner(2)) / 2).XY);
        }

        /// <summary>Moves the battle's camera to a point of the field, and gives the point's pixel.</summary>
        public Vector2 LookAt(Vector3 point)
        {
            client.Lua($"require('GameLogic/FightLogic/BattleCamera').show({(int)point.X + 6}, 1)");
            client.Run(1);
            return Camera.Main!.WorldToScreen(point).XY;
        }
    }
}
