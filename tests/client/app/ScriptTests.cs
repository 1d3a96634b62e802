/*
 * Runs Lua in a started test client and checks what scripts get from the host: scene objects,
 * commands, sheets, messages, modules, inline files, scenes, texts and pictures. Values mostly
 * travel through Lua globals that one call sets and a later Eval or Lua call reads, so the order
 * of calls within a test matters. Work that finishes in a later frame is awaited with StepUntil.
 * Errors that a test provokes on purpose are announced with AllowError before the call that logs
 * them.
 */
using System.Numerics;
using CL2MSMsg;
using Engine;
using Engine.Config;
using Engine.Misc;
using Lanes.Runtime;
using Lanes.Scripting;
using ProtoBuf;

namespace Lanes.Client.Tests;

public sealed class ScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes an instance for each case, so each starts its own client. It is running before
    /// the test body, which relies on that when it uses LuaHostManager.Instance or
    /// AppConst.LocalDataPath.
    /// </summary>
    private readonly TestClient client = TestClient.Start(new TestContent("scripts").WithMain());

    [Fact]
    public void AScriptBuildsObjectsAndHearsOfTheirLife()
    {
        client.Lua(
            """
            heard = ""
            local function note(word) return function() heard = heard .. word end end
            tower = Client.SceneObject("Tower")
            local flag = Client.SceneObject("Flag")
            flag.Transform:ResetParent(tower.Transform)
            tower.Transform.Position = Client.Vector3(1, 2, 3)
            Client.Engine.LuaTools.AddLuaComponent(flag):Init("Flag", note("on "), note("off "), note("gone"))
            tower:FindGameObject("Flag"):SetActiveFast(false)
            tower:SetActiveRecursively(true)
            """
        );
        // The flag was put under the tower before the tower moved, so with no offset of its own it
        // reports the tower's position.
        Assert.Equal(new Vector3(1, 2, 3), SceneObject.Find("Tower/Flag")!.Transform.Position);

        client.Lua("tower:DestroyNow()");

        // Init adds nothing by itself. Hiding the flag gives "off ", showing it again "on ", and
        // destroying the tower "off " and then "gone".
        Assert.Equal("off on off gone", client.Eval<string>("heard"));
        // The Lua variable still refers to the destroyed object and is not nil itself, hence the
        // helper.
        Assert.True(client.Eval<bool>("Client.CommonFunction.IsNilObject(tower)"));
    }

    [Fact]
    public void AScriptDispatchesACommand()
    {
        (int, string)? heard = null;
        CommandCenter.Instance.RegisterGameCommand(
            GameCommand.SendFightMsg,
            args => heard = (args!.ReadInt32(0), args.ReadString(1))
        );

        client.Lua("Client.CommonFunction.SendFightMsg(Client.Engine.QuickVarList.Get():AddInt(101):AddString('塔'))");

        // No frame is stepped in between, so the handler must have run inside the script's call.
        Assert.Equal((101, "塔"), heard);
    }

    [Fact]
    public void AHostileSheetCellIsOnlyText()
    {
        client.AllowError("加载表格报错").AllowError("Absent");
        client.Lua("sheets = Client.Engine.Config.ConfigManager.Instance rows = sheets:GetLuaTable('Hostile')");

        // The cell holds Lua code between quotes. Pasted into a script's source it would close the
        // string and set ran, which the next assertion finds still nil.
        Assert.Equal("\"..(function() ran = true end)()..\\", client.Eval<string>("rows['1'].Text"));
        Assert.Equal([null, 7L, null], client.Lua("return ran, rows['1'].Costs[2], sheets:GetLuaTable('Absent')"));
        Assert.Contains(client.Errors, error => error.Contains("加载表格报错：Absent"));
    }

    [Fact]
    public void AScriptExchangesAMessageWithTheCodec()
    {
        using var sent = new MemoryStream();
        // The Lua schema calls the fields body and id. That works because protobuf's wire format
        // carries field numbers, not names, so 1 and 2 are what must agree.
        Serializer.Serialize(sent, new AccountLogin { msg_body = "hello", client_id = -3 });
        LuaHostManager.Instance.GetLuaEnv()!.Global.Set("received", sent.ToArray());

        client.Lua(
            """
            local pb = require "pb"
            pb.load "syntax = 'proto2'; message Login { required string body = 1; optional int32 id = 2; }"
            local login = pb.decode("Login", received)
            answer = pb.encode("Login", { body = login.body .. "!", id = login.id * 2 })
            """
        );

        var answer = Serializer.Deserialize<AccountLogin>(client.Eval<byte[]>("answer").AsSpan());
        Assert.Equal(("hello!", -6), (answer.msg_body, answer.client_id));
    }

    [Fact]
    public void ObjectsHandedToScriptsAreReleased()
    {
        LuaEnv env = LuaHostManager.Instance.GetLuaEnv()!;
        // One list is made and collected first, so that anything registered on first use is
        // already in the count.
        client.Lua("Client.Engine.LuaTools.CreateVector3List() collectgarbage()");
        int before = env.ObjectCount;

        client.Lua("held = {} for i = 1, 500 do held[i] = Client.Engine.LuaTools.CreateVector3List() end");
        Assert.Equal(before + 500, env.ObjectCount);
        // Dropping the table makes the 500 lists garbage, and a full collection runs their
        // finalizers, so the count must fall without a frame in between.
        client.Lua("held = nil collectgarbage()");

        Assert.Equal(before, env.ObjectCount);
    }

    [Fact]
    public void RequiredModulesAreGivenBackAndTheirNamesAreNeverCode()
    {
        LuaTools.CallFuntion("tools/Counter", "Add", 5);
        // The total of 5 shows that this is the same module table that the call changed, not a
        // newly loaded one.
        Assert.Equal(5, LuaTools.RequireLua("tools/Counter")!.Get<int>("total"));

        client.AllowError("ran = true");
        // Pasted into a quoted require, this name would close the quote, run the assignment and
        // comment out the rest. It has to be treated as the name of a module that does not exist.
        Assert.Null(LuaTools.RequireLua("tools/Counter\" ran = true --"));
        Assert.Null(client.Eval<object>("ran"));
    }

    [Fact]
    public void ASceneJoinsOrReplacesTheOthersAndOneCallbackHearsOfBoth()
    {
        client.Lua(
            """
            loads = {}
            function note(scene, mode) table.insert(loads, scene.Name .. mode) end
            Client.Engine.LuaTools.LoadSceneAdditive("OneLane", note)
            """
        );
        client.StepUntil("loads[1]");
        Assert.NotNull(SceneObject.Find("Camera"));

        client.Lua("Client.Engine.LuaTools.LoadSceneAsync('ThreeLanes', note)");
        client.StepUntil("loads[2]");
        // The number is the mode handed to the callback: 1 for the additive load, 0 for the one
        // that replaces.
        Assert.Equal("OneLane1 ThreeLanes0", client.Eval<string>("table.concat(loads, ' ')"));
    }

    [Fact]
    public void AnInlineScriptSeesOnlyItsTable()
    {
        client.Lua("own = Client.LuaHostManager.Instance:InlineRequire({ base = 2 }, 'tools/Inline')");

        // The script's assignment landed in the table it was given, so the global of the same name
        // stays nil.
        Assert.Equal([3L, null], client.Lua("return own.result, result"));
    }

    [Fact]
    public void AnInlineFileThatIsAPipeOrADeviceIsNeverWaitedOn()
    {
        string folder = Directory.CreateTempSubdirectory().FullName;
        string pipe = Path.Combine(folder, "script.lua");
        System.Diagnostics.Process.Start("mkfifo", [pipe]).WaitForExit();
        try
        {
            // Read whole, a pipe would wait for a writer and a device would never end: the frame would never return.
            object?[]? seen = null;
            // Run on a thread of its own, so that a read that blocks can be noticed.
            var run = new Thread(() =>
                seen = client.Lua(
                    $"return Client.LuaHostManager.Instance:InlineDoString({{ seen = 1 }}, '{pipe}').seen"
                )
            );
            run.Start();
            if (!run.Join(TimeSpan.FromSeconds(30)))
            {
                // Opening the pipe for writing releases the blocked reader, so the thread ends
                // before the client is closed.
                File.WriteAllText(pipe, "");
                run.Join();
                Assert.Fail("The pipe was waited on.");
            }
            Assert.Equal([1L], seen);
            Assert.Contains(
                "/dev/zero",
                Assert
                    .Throws<LuaException>(() =>
                        client.Lua("Client.LuaHostManager.Instance:InlineDoString({}, '/dev/zero')")
                    )
                    .Message
            );
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AnInlinePathWithNoFileAtItIsSkippedAndAFileRuns()
    {
        string folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "folder"));
            File.CreateSymbolicLink(Path.Combine(folder, "to-folder"), Path.Combine(folder, "folder"));
            File.CreateSymbolicLink(Path.Combine(folder, "to-nothing"), Path.Combine(folder, "gone"));
            File.WriteAllText(Path.Combine(folder, "file.lua"), "seen = seen + 1");

            // None of these leads to a regular file, so the script is skipped and seen keeps its
            // 1.
            foreach (string name in (string[])["gone", "folder", "to-folder", "to-nothing"])
                Assert.Equal(
                    [1L],
                    client.Lua(
                        $"return Client.LuaHostManager.Instance:InlineDoString({{ seen = 1 }}, '{Path.Combine(folder, name)}').seen"
                    )
                );
            // The table serves as the file's globals: seen = seen + 1 turns 1 into 2.
            Assert.Equal(
                [2L],
                client.Lua(
                    $"return Client.LuaHostManager.Instance:InlineDoString({{ seen = 1 }}, '{Path.Combine(folder, "file.lua")}').seen"
                )
            );
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ScriptsReachRowClassesAndStaticExtensions()
    {
        client.Lua("convert = Client.Engine.Misc.ConvertUtil");

        // The colour gives no alpha, which comes out as 1.
        Assert.Equal("1,0,0,1", client.Eval<string>("convert.ColorToRGBAStr(convert.ColorConvertFromHtml('#ff0000'))"));
        Assert.Equal(typeof(data.DataEntry_sound_cfg), client.Eval<Type>("typeof(Client.data.DataEntry_sound_cfg)"));
    }

    /// <summary>
    /// 塔 is one code unit and 😀 two, so the lengths 3 and 0 (for nil) join to "30". SubStr counts
    /// from 0 and gives an empty text for nil or a start past the end. ReplaceStr takes '.' and
    /// '%1' literally, not as Lua patterns. Cutting 😀 in half leaves a lone surrogate, which UTF-8
    /// turns into U+FFFD.
    /// </summary>
    [Theory]
    [InlineData("Common.GetStrLen('塔😀') .. Common.GetStrLen(nil)", "30")]
    [InlineData("Common.SubStr('弓箭手', 1, 2) .. Common.SubStr('abc', 4, 1) .. Common.SubStr(nil, 0, 1)", "箭手")]
    [InlineData("Common.ReplaceStr('a.b.c', '.', '%1')", "a%1b%1c")]
    [InlineData("Common.ToUTF8(Common.SubStr('塔😀', 0, 2))", "塔\uFFFD")]
    [InlineData("Common.GetMd5('abc')", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("Common.GetString('gold')", "gold")]
    public void TextsAreCountedInCodeUnits(string expression, string expected)
    {
        client.Lua("Common = Client.CommonFunction");

        Assert.Equal(expected, client.Eval<string>(expression));
    }

    [Fact]
    public void TemplatesOfTheLaunchBundleAreFoundByName()
    {
        client.Lua("Common = Client.CommonFunction");

        // A name that is not found gives nil and not an error.
        Assert.Equal(
            [true, null],
            client.Lua("return Common.LoadPrefabByPath('GameLaunch') ~= nil, Common.LoadPrefabByPath('Absent')")
        );
    }

    [Fact]
    public void TextsAreTranslatedOnceTheScriptCan()
    {
        Assert.Equal("gold", CommonFunction.GetString("gold"));
        client.Lua("function GetString(key) return ({ gold = 'Gold', odd = {} })[key] end");

        // The script's function returns nil for iron, so the key itself comes back, as it did
        // before the function existed.
        Assert.Equal(("Gold", "iron"), (CommonFunction.GetString("gold"), CommonFunction.GetString("iron")));
        Assert.Throws<InvalidCastException>(() => CommonFunction.GetString("odd"));
        // A start inside the text with a length past its end throws, unlike a start past the end.
        Assert.Throws<LuaException>(() => client.Lua("Client.CommonFunction.SubStr('abc', 2, 5)"));
    }

    [Fact]
    public void ACaptureIsSavedAndHandedToTheScript()
    {
        client.Lua(
            """
            local camera = Client.SceneObject("Share"):AddComponent(typeof(Client.ScreenshotCom))
            camera:ShareScreenshot(Client.Rect(0, 0, 8, 4), "share.png", function(picture) width = picture.Width end)
            camera:CaptureByTessel("shots/whole.png")
            """
        );
        client.StepUntil("width == 8");
        // This capture has no callback, so the file itself is awaited.
        client.StepUntil(() => File.Exists(AppConst.LocalDataPath + "shots/whole.png"));

        client.Lua(
            "function picture(name) return Client.CommonFunction.TextureLoadImage(1, 1, Client.AppConst.LocalDataPath .. name) end"
        );
        File.WriteAllText(AppConst.LocalDataPath + "torn.png", "no picture");
        // A file that is no picture and a missing one both give nil, while the saved one has the 4
        // rows of the rectangle asked for.
        Assert.Equal(
            [4L, null, null],
            client.Lua("return picture('share.png').Height, picture('torn.png'), picture('absent.png')")
        );
    }

    [Theory]
    [InlineData("share", "shots/../../")]
    [InlineData("screen", "shots/../../")]
    [InlineData("screen", "(outside)")]
    public void ACaptureIsNotSavedOutsideTheDataFolder(string capture, string lead)
    {
        string outside = Path.GetFullPath(AppConst.LocalDataPath + $"../{Guid.NewGuid():N}.png");
        // The relative lead goes down into shots and up twice, which ends beside the data folder
        // at the same path as outside. The marker stands for the absolute path itself.
        string name = lead == "(outside)" ? outside : lead + Path.GetFileName(outside);
        try
        {
            client.Lua(
                $"""
                local camera = Client.SceneObject("Share"):AddComponent(typeof(Client.ScreenshotCom))
                if "{capture}" == "share" then
                    camera:ShareScreenshot(Client.Rect(0, 0, 8, 4), "{name}", nil)
                else
                    camera:CaptureByTessel("{name}")
                end
                """
            );
            string refusal = capture == "share" ? "截图回调出错" : "leads out of the data folder";
            // Waiting for either outcome lets a wrongly written file fail at the assertion and not
            // as a timeout.
            client.StepUntil(() =>
                File.Exists(outside) || client.Log.Any(line => line.Contains(refusal, StringComparison.Ordinal))
            );
            client.Step(2);

            Assert.False(File.Exists(outside));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public async Task APipeInAPicturesPlaceIsNoPictureAndIsNotWaitedOn()
    {
        string path = AppConst.LocalDataPath + "piped.png";
        // The mode is octal 600, read and write for the owner; mkfifo returns 0 on success.
        Assert.Equal(0, Mkfifo(path, 0b110_000_000));

        // A timeout when the read waits for a writer that never comes.
        Texture? picture = await Task.Run(() => CommonFunction.TextureLoadImage(1, 1, path))
            .WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Null(picture);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);

    public void Dispose() => client.Dispose();
}
