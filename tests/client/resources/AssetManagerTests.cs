using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Asset;
using Game.Launcher;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

public sealed class AssetManagerTests
{
    // Each in a bundle of its own: the keep needs the wall, which needs the brick.
    private static TestContent Content =>
        new TestContent()
            .WithMain()
            .With("bundles.json", """{ "Common": { "t_*": ["t"] }, "ActivityRes": { "event": ["event"] } }""")
            .With("t/brick.template.json", "{}")
            .With("t/wall.template.json", """{ "children": [{ "include": "brick" }] }""")
            .With("t/keep.template.json", """{ "children": [{ "include": "wall" }] }""")
            .With("t/hut.template.json", "{}")
            .With("t/tent.template.json", "{}")
            .With("t/gate.template.json", """{ "children": [{ "include": "brick" }, { "include": "hut" }] }""")
            .With("event/banner.txt", "shipped")
            .Append("sheets/default_res.csv", "keep,hut");

    private static AssetManager Assets => AssetManager.Instance;

    private static MultiBundlePackage Common => Assets.GetBundlePackage()!;

    // A first package whose resource package has not arrived, and so lacks the given bundle.
    private static TestClient AFirstPackageWhoseResourcesLack(string bundle, TestContent? content = null)
    {
        var client = new TestClient((content ?? Content).With("game_config.txt", "package_type=1"));
        ServedList.Copy(FileLists.PackagedPath, FileLists.LocalPath);
        Preferences.SetInt("res_package_index", 2);
        client.Boot();
        VerDataManager.Instance.dicResData["Common/" + bundle].packageIndex = 3;
        return client;
    }

    private static string Loaded =>
        string.Join(' ', Common.LoadedBundles.Where(name => name.StartsWith("t_", StringComparison.Ordinal)).Order());

    [Fact]
    public void LoadsGoByPackageKindAndName()
    {
        using var client = TestClient.Start(Content);
        Template? keep = Assets.LoadPrefab("Model", "keep");
        Assert.NotNull(keep?.Root.Transform.Find("wall/brick"));
        Assert.Null(Assets.LoadTexture("UI", "keep"));
        Assert.Same(keep, Assets.LoadPrefab("UI", "keep"));
        Assert.Null(Assets.LoadPrefab("UI", "Keep"));

        List<object?> answers = [];
        Assets.LoadPrefabAsyn("Effect", "keep", answers.Add);
        Assets.LoadMaterialAsyn("Effect", "keep", answers.Add);
        Assert.Equal([keep, null], answers);

        Assets.UnloadAsset("UI", keep);
        Assert.False(keep.IsDestroyed);
        Assets.UnloadAsset("Common", keep);
        Assert.True(keep.IsDestroyed);
        Assert.True(Assets.LoadPrefab("UI", "keep"));

        client.AllowError("没有注册").AllowError("加载文件的字节内容未空");
        Assert.NotNull(Assets.LoadBytes("Configs", "./ServerJson/HeroTalent"));
        Assert.Null(Assets.LoadBytes("Configs", "../LuaCode/Main"));
        Assert.Null(Assets.LoadBytes("Common", "keep"));
        Assert.Null(Assets.LoadPrefab("Configs", "keep"));
    }

    // A start compares only the sizes of the unpacked files, so a byte that the disk or a hand changed in a script or a
    // sheet is first met as it is loaded: it is named, and nothing of it is run or read. A damaged key part is judged by
    // the installed list, so damage to the list as well must not let the file through.
    [Theory]
    [InlineData("LuaCode", "Main", "as installed")]
    [InlineData("Configs", "Item", "as installed")]
    [InlineData("LuaCode", "Main", "deleted")]
    [InlineData("Configs", "Item", "changed by hand")]
    [InlineData("LuaCode", "Main", "without its signature")]
    [InlineData("LuaCode", "Main", "a folder")]
    public void AFileDamagedOnTheDiskIsNamedAndNotGiven(string package, string name, string list)
    {
        using var client = TestClient.Start(new TestContent().WithMain());
        string path = $"{AppConst.HotfixDir}{package}/{name}.byte";
        byte[] bytes = File.ReadAllBytes(path);
        Assert.NotNull(Assets.LoadBytes(package, name));
        bytes[bytes.Length / 2] ^= 0x20;
        File.WriteAllBytes(path, bytes);
        switch (list)
        {
            case "deleted":
                File.Delete(FileLists.LocalPath);
                break;
            case "changed by hand":
                byte[] listed = File.ReadAllBytes(FileLists.LocalPath);
                File.WriteAllBytes(FileLists.LocalPath, [.. listed, .. "x|0@=1\n"u8]);
                break;
            case "without its signature":
                File.Delete(ListSignature.PathOf(FileLists.LocalPath));
                break;
            case "a folder":
                File.Delete(FileLists.LocalPath);
                Directory.CreateDirectory(FileLists.LocalPath);
                break;
        }

        client.AllowError("is damaged");
        Assert.Null(Assets.LoadBytes(package, name));
        Assert.Contains(client.Errors, error => error.Contains($"{path} is damaged", StringComparison.Ordinal));
    }

    // What a run refuses for want of a list, the next start mends: it installs the list again and puts the file back.
    [Fact]
    public void AFileRefusedWithTheListTakenAwayIsGivenAfterTheNextStart()
    {
        TestContent content = new TestContent().WithMain();
        using var data = new TempFolder();
        using (var first = new TestClient(content, data.Root).Boot())
        {
            string path = AppConst.HotfixDir + "LuaCode/Main.byte";
            byte[] bytes = File.ReadAllBytes(path);
            bytes[bytes.Length / 2] ^= 0x20;
            File.WriteAllBytes(path, bytes);
            File.Delete(FileLists.LocalPath);
            first.AllowError("is damaged");
            Assert.Null(Assets.LoadBytes("LuaCode", "Main"));
        }

        using var next = new TestClient(content, data.Root).Boot();

        Assert.NotNull(Assets.LoadBytes("LuaCode", "Main"));
        Assert.True(File.Exists(FileLists.LocalPath));
    }

    // Another builder may take any four key bytes for a file, and so a key part that is not its digest proves nothing:
    // the installed list's record of the file judges it, and a file that no record names passes, as the format has it.
    // Without a list there is nothing to judge by, and the file is refused until a start installs the list again.
    [Theory]
    [InlineData("LuaCode", "Main", "listed", true)]
    [InlineData("Configs", "Item", "listed", true)]
    [InlineData("LuaCode", "Main", "listed, then a byte changed", false)]
    [InlineData("Configs", "Item", "listed, then a byte changed", false)]
    [InlineData("LuaCode", "Main", "not listed", true)]
    [InlineData("Configs", "Item", "no list", false)]
    public void AFileScrambledWithAnotherKeyPartIsJudgedByItsListedRecord(
        string package,
        string name,
        string how,
        bool given
    )
    {
        using var client = TestClient.Start(new TestContent().WithMain());
        string listed = $"{package}/{name}.byte";
        string path = AppConst.HotfixDir + listed;
        byte[] ours = File.ReadAllBytes(path);
        byte[] payload = Base.FileUtil.DecryptToBytes([.. ours])[..^8];
        byte[] strangers = StrangersBuild.Scramble(payload);
        File.WriteAllBytes(path, strangers);
        Assert.True(File.Exists(FileLists.LocalPath), "A start installs the list of its release.");
        string[] lines = Base
            .FileUtil.DecryptToString(File.ReadAllBytes(FileLists.LocalPath))
            .TrimEnd('\n')
            .Split('\n');
        string record = $"{listed}|{Convert.ToHexStringLower(MD5.HashData(strangers))}@={strangers.Length}";
        IEnumerable<string> others = lines.Where(line => Engine.ThreadModule.FileList.NameOf(line) != listed);
        switch (how)
        {
            case "no list":
                File.Delete(FileLists.LocalPath);
                break;
            case "not listed":
                ServedList.Write(FileLists.LocalPath, string.Join('\n', others) + "\n");
                break;
            default:
                ServedList.Write(FileLists.LocalPath, string.Join('\n', [.. others, record]) + "\n");
                break;
        }
        if (how.EndsWith("a byte changed", StringComparison.Ordinal))
        {
            strangers[strangers.Length / 2] ^= 0x20;
            File.WriteAllBytes(path, strangers);
        }

        client.AllowError("is damaged");
        byte[]? loaded = Assets.LoadBytes(package, name);

        Assert.Equal(given ? payload : null, loaded is null ? null : Base.FileUtil.WithoutFiller(loaded));
        Assert.Equal(
            !given,
            client.Errors.Any(error => error.Contains($"{path} is damaged", StringComparison.Ordinal))
        );
    }

    // A script or sheet is read where it lies in the data folder, so whatever a hand put at its name is met as it is
    // loaded: a pipe with no writer must not hold the game for ever, nor a device that never ends fill its memory.
    // Either is named, and gives nothing.
    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to a device that never ends")]
    public async Task AScriptThatIsNoFileGivesNothingAtOnce(string what)
    {
        using var client = TestClient.Start(new TestContent().WithMain());
        string path = $"{AppConst.HotfixDir}LuaCode/Main.byte";
        File.Delete(path);
        if (what == "a pipe")
            Assert.Equal(0, MakePipe(path, Convert.ToInt32("600", 8)));
        else
            File.CreateSymbolicLink(path, "/dev/zero");

        client.AllowError(path);
        GameFileFailure? why = null;
        var loading = Task.Run(() => Assets.LoadBytes("LuaCode", "Main", out why));
        bool answered = await Task.WhenAny(loading, Task.Delay(TimeSpan.FromSeconds(20))) == loading;
        if (!answered && what == "a pipe")
            // Lets the reader go, so that the test's process can end.
            new FileStream(path, FileMode.Open, FileAccess.Write).Dispose();

        Assert.True(answered, $"Loading a script that is {what} did not end.");
        Assert.Null(await loading);
        Assert.Equal(path, why?.File);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakePipe(string path, int mode);

    // A shipped bundle is read where it lies and checked as it is opened: one that the disk changed gives nothing,
    // and the log names its file, since the player sees only that the game could not start.
    [Fact]
    public void ADamagedBundleIsNamedWithItsFile()
    {
        using var client = TestClient.Start(Content);
        string path = Common.GetBundleFullPath("t_hut");
        byte[] shipped = File.ReadAllBytes(path);
        byte[] bytes = [.. shipped];
        bytes[bytes.Length / 2] ^= 0x20;
        File.WriteAllBytes(path, bytes);
        try
        {
            client.AllowError("资源不存在");
            Assert.Null(Assets.LoadPrefab("Model", "hut"));
            Assert.Contains(
                client.Log,
                line => line.Contains($"{path} is missing or damaged", StringComparison.Ordinal)
            );
        }
        finally
        {
            // The shipped package serves the other tests of this content.
            File.WriteAllBytes(path, shipped);
        }
    }

    // The file that would not open leads a start that fails after it only while it stays so: once it opens, as on a
    // try after the player put it back, a later failure of the scripts is not laid at its door.
    [Fact]
    public void ABundleThatOpensAfterFailingIsNoLongerTheOneThatWouldNotOpen()
    {
        using var client = TestClient.Start(Content);
        string path = Common.GetBundleFullPath("t_hut");
        byte[] shipped = File.ReadAllBytes(path);
        try
        {
            File.WriteAllBytes(path, []);
            client.AllowError("资源不存在");
            Assert.Null(Assets.LoadPrefab("Model", "hut"));
            Assert.Equal(path, Common.UnopenedFile?.File);

            File.WriteAllBytes(path, shipped);
            Assert.NotNull(Assets.LoadPrefab("Model", "hut"));
            Assert.Null(Common.UnopenedFile);
        }
        finally
        {
            File.WriteAllBytes(path, shipped);
        }
    }

    // A part that the game goes on without, an outline or a language's lettering, whose bundle is damaged: the part
    // stays as it was, the file is logged, and a start that its scripts then end for a fault of their own is not laid
    // at that file's door, as a sound's or a font's is not.
    [Theory]
    [InlineData("outline")]
    [InlineData("effect's sprite")]
    [InlineData("effect's texture")]
    [InlineData("picture")]
    public void AnOptionalPartWhoseBundleIsDamagedGoesOnWithoutItAndNamesNoFile(string part)
    {
        // The interface's pictures have their languages' variants.
        using var client = TestClient.Start(new TestContent("interface").WithMain());
        VerDataManager.Instance.SetLanguageType(LanguageType.English);
        string wanted = part == "outline" ? "QRB/UI/UIOutlineEx_Sprite" : "seal_enter_en";
        string bundle = Common.mBundleMapping!.GetBundleName(wanted);
        Assert.DoesNotContain(bundle, Common.LoadedBundles);
        string path = Common.GetBundleFullPath(bundle);
        byte[] shipped = File.ReadAllBytes(path);
        File.WriteAllBytes(path, shipped[..(shipped.Length / 2)]);
        try
        {
            client.AllowError("资源不存在");
            var picture = new Texture(8, 8) { Name = "seal_enter" };
            var holder = new SceneObject("Holder");
            Func<object?> shown = part switch
            {
                "outline" => Outlined(holder, picture),
                "effect's sprite" => Lettered(holder, picture),
                "effect's texture" => Painted(holder, picture),
                _ => Pictured(holder, picture),
            };
            object? before = shown();
            client.Step(2);

            // A picture whose variant cannot be had is cleared, as one whose language has none.
            Assert.Same(part == "picture" ? null : before, shown());
            Assert.Contains(
                client.Log,
                line => line.Contains($"{path} is missing or damaged", StringComparison.Ordinal)
            );
            Assert.Null(Common.UnopenedFile);
        }
        finally
        {
            File.WriteAllBytes(path, shipped);
        }
    }

    private static Func<object?> Outlined(SceneObject holder, Texture picture)
    {
        var image = holder.AddComponent<Lanes.Runtime.UI.Image>();
        image.Sprite = new Sprite(picture);
        holder.AddComponent<UIOutlineEx>();
        return () => image.Material;
    }

    private static Func<object?> Lettered(SceneObject holder, Texture picture)
    {
        var lettering = holder.AddComponent<SpriteRenderer>();
        lettering.Sprite = new Sprite(picture) { Name = "seal_enter" };
        holder.AddComponent<Engine.UIFrame.UIEffectLanguange>().SpriteList = [lettering];
        return () => lettering.Sprite;
    }

    private static Func<object?> Painted(SceneObject holder, Texture picture)
    {
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.OwnMaterial.MainTexture = picture;
        holder.AddComponent<Engine.UIFrame.UIEffectLanguange>();
        return () => renderer.OwnMaterial.MainTexture;
    }

    private static Func<object?> Pictured(SceneObject holder, Texture picture)
    {
        var image = holder.AddComponent<Lanes.Runtime.UI.Image>();
        image.Sprite = new Sprite(picture) { Name = "seal_enter" };
        holder.AddComponent<Engine.UIFrame.UIStaticImageLanguange>().replaceImgCom = [image];
        return () => image.Sprite;
    }

    // Without its index a package finds none of its assets, and each load says only that it found none: the index's
    // own file is named as the package starts, since that is where a player sent to the log must look. The damaged
    // copy is a downloaded one, since the shipped package serves the other tests.
    [Theory]
    [InlineData("Common")]
    [InlineData("common-assettobundlemapping")]
    public void ADamagedIndexIsNamedWithItsFileAsThePackageStarts(string index)
    {
        using var client = TestClient.Start(Content);
        byte[] bytes = File.ReadAllBytes(Common.GetBundleFullPath(index));
        bytes[bytes.Length / 2] ^= 0x20;
        Directory.CreateDirectory(AppConst.HotfixDir + "Common");
        File.WriteAllBytes(AppConst.HotfixDir + "Common/" + index, bytes);
        VerDataManager.Instance.AddSandBoxData("Common/" + index);
        string path = Common.GetBundleFullPath(index);

        var package = new MultiBundlePackage("Common", useBundle: true);
        package.PreprocessPackage();

        Assert.Contains(client.Log, line => line.Contains($"{path} is missing or damaged", StringComparison.Ordinal));
        package.Dispose();
    }

    [Fact]
    public void UnloadingSparesWhatIsNeededKeptOrNew()
    {
        using var client = TestClient.Start(Content);
        Template keep = Assets.LoadPrefab("UI", "keep")!;
        Assets.UnloadAssetBundle("UI", "t_wall");
        AssetUnloadManager.Instance.UnloadAll();
        Assert.Equal("t_brick t_keep t_wall", Loaded);

        Assets.UnloadAssetBundle("UI", "t_keep");
        Assert.Equal(("", true), (Loaded, keep.IsDestroyed));

        AssetUnloadManager.Instance.SetDontUnload("UI", "t_wall");
        Assets.LoadPrefab("UI", "keep");
        Assets.LoadPrefab("UI", "hut");
        Assets.TagNewLoad();
        Assets.LoadPrefab("UI", "tent");
        AssetUnloadManager.Instance.UnloadAll();
        Assert.Equal("t_brick t_tent t_wall", Loaded);

        AssetUnloadManager.Instance.UnloadAll();
        Assert.Equal("t_brick t_wall", Loaded);
    }

    [Fact]
    public void AFirstPackageUsesDefaultsUntilTheResourcePackageHasArrived()
    {
        using TestClient client = AFirstPackageWhoseResourcesLack("t_keep");

        Assert.Equal("hut", Assets.LoadPrefab("UI", "keep")?.Name);
        Assert.Equal(["Common/t_keep"], Common.GetAllRelyRes("keep")!.Select(entry => entry.file));

        VerDataManager.Instance.ResPackageIndex = 3;
        Assert.Equal("keep", Assets.LoadPrefab("UI", "keep")?.Name);
    }

    // A downloaded sheet of stand-ins that lacks the column res names none, and the asset is not found.
    [Fact]
    public void AStandInSheetWithoutItsColumnOfStandInsGivesNone()
    {
        using TestClient client = AFirstPackageWhoseResourcesLack("t_keep", Content.Without("default_res", "res"));
        client.AllowError("资源不存在");

        Assert.Null(Assets.LoadPrefab("UI", "keep"));
    }

    // The sheet of stand-ins is read only once an asset is found missing: if it is gone or damaged by then, that asset
    // has no stand-in and is not found, while the load says why and the caller goes on.
    [Theory]
    [InlineData(null)]
    [InlineData("ID:string,res:string\n\"keep,hut")]
    public void AStandInSheetThatIsGoneOrDamagedGivesNone(string? damaged)
    {
        using TestClient client = AFirstPackageWhoseResourcesLack("t_keep");
        string sheet = AppConst.HotfixDir + "Configs/default_res" + MultiBytePackage.Extension;
        if (damaged is null)
            File.Delete(sheet);
        else
            File.WriteAllText(sheet, damaged);
        client.AllowError("default_res").AllowError("资源不存在").AllowError("加载文件的字节内容未空");

        Assert.Null(Assets.LoadPrefab("UI", "keep"));
        Assert.Equal("hut", Assets.LoadPrefab("UI", "hut")?.Name);
    }

    [Theory]
    [InlineData(null, "shipped")]
    [InlineData("event", "downloaded")]
    [InlineData("ActivityRes/event", "downloaded")]
    public void ADownloadedBundleIsUsedOnceItIsListed(string? listedAs, string expected)
    {
        using var newer = new TempFolder();
        newer.Write("bundles.json", """{ "ActivityRes": { "event": ["banner.txt"] } }""");
        newer.Write("banner.txt", "downloaded");
        using var client = TestClient.Start(Content);
        Builder.BundleFiles.Write(newer.Root, AppConst.HotfixDir);

        VerDataManager.Instance.AddSandBoxData(listedAs ?? "");

        Assert.Equal(expected, ActivityBundlePackage.Instance.GetStringOfTextAsset("banner"));
    }

    // A name from the package's index or a script is a bundle of the package's folder, and never a file elsewhere.
    [Theory]
    [InlineData("{0}")]
    [InlineData("{1}")]
    public void ABundleNameThatLeadsOutOfItsPackageOpensNothing(string form)
    {
        using var stray = new TempFolder();
        using var client = TestClient.Start(Content);
        string strayBundle = stray.Write("stray", File.ReadAllBytes(Common.GetBundleFullPath("t_hut")));
        string upward = Path.GetRelativePath(AppConst.StreamingResDir + "Common", strayBundle);
        string name = string.Format(CultureInfo.InvariantCulture, form, upward, upward.Replace('/', '\\'));

        client.AllowError("资源不存在").AllowError("leads out of");
        Assert.Null(Assets.LoadAssetBundleSync("UI", name));
        Assert.Empty(Common.LoadedBundles);
    }

    // In a first package a bundle waits for its resource package, while those that it needs are there already: the
    // load that fails must not leave them hosted by a bundle that never loaded, and so open past every clearing.
    [Fact]
    public void ALoadThatFailsLeavesNoBundleHostedByIt()
    {
        using TestClient client = AFirstPackageWhoseResourcesLack("t_gate");
        Assert.NotNull(Assets.LoadPrefab("UI", "hut"));

        client.AllowError("资源不存在");
        Assert.Null(Assets.LoadPrefab("UI", "gate"));
        // What the failed load opened stays loaded, hosted by nothing: the scripts can let go of their own bundle, and
        // the next clearing takes the rest.
        Assert.Equal("t_brick t_hut", Loaded);
        Assets.UnloadAssetBundle("UI", "t_hut");
        Assert.Equal("t_brick", Loaded);
        Common.ClearBundle();
        Assert.Equal("", Loaded);

        VerDataManager.Instance.ResPackageIndex = 3;
        Assert.NotNull(Assets.LoadPrefab("UI", "gate"));
        Assert.Equal("t_brick t_gate t_hut", Loaded);
        Assets.UnloadAssetBundle("UI", "t_gate");
        Assert.Equal("", Loaded);
    }

    // The index is read as the package starts: a null where a name or a list belongs, as a hand or a damaged download
    // may leave it, loses that entry alone rather than the start.
    [Theory]
    [InlineData("null", """[{ "assetName": "hut", "bundleName": "t_hut" }]""")]
    [InlineData("""{ "t_hut": null }""", """[{ "assetName": "hut", "bundleName": "t_hut" }]""")]
    [InlineData("""{ "t_hut": [null, "t_brick"] }""", """[{ "assetName": "hut", "bundleName": "t_hut" }]""")]
    [InlineData(
        "{}",
        """[null, { "assetName": null, "bundleName": "t_x" }, { "assetName": "hut", "bundleName": "t_hut" }]"""
    )]
    public void ANullInTheIndexLosesOnlyItsEntry(string dependencies, string assets)
    {
        using var client = TestClient.Start(Content);
        string mappingName = AssetToBundleMapping.NameFor("Common");
        string mappingBundle = mappingName.ToLowerInvariant();
        DownloadIndex(
            "Common",
            BundleManifest.AssetName + BundleManifest.Suffix,
            $$"""{ "bundles": {{dependencies}} }"""
        );
        DownloadIndex(
            mappingBundle,
            mappingName + AssetToBundleMapping.Suffix,
            $$"""{ "assetToBundles": {{assets}} }"""
        );

        var package = new MultiBundlePackage("Common", useBundle: true);
        package.PreprocessPackage();
        Assert.Equal("hut", package.LoadAssetSync<Template>("hut")?.Name);
        package.Dispose();

        static void DownloadIndex(string bundle, string file, string json)
        {
            var source = new AssetSource(file, Encoding.UTF8.GetBytes(json));
            BundledFile index = new(file, source.Bytes, [.. source.Load().Select(AssetLabel.Of)]);
            Directory.CreateDirectory(AppConst.HotfixDir + "Common");
            File.WriteAllBytes(AppConst.HotfixDir + "Common/" + bundle, new BundleFile(bundle, [], [index]).ToBytes());
            VerDataManager.Instance.AddSandBoxData("Common/" + bundle);
        }
    }

    // The address of a file as the platform's web reader takes it: a plain path where no scheme is wanted.
    [Theory]
    [InlineData(RunningPlatform.Windows, "file://")]
    [InlineData(RunningPlatform.Editor, "file://")]
    [InlineData(RunningPlatform.IPhone, "file://")]
    [InlineData(RunningPlatform.Android, "jar:file://")]
    [InlineData(RunningPlatform.Linux, "")]
    [InlineData(RunningPlatform.MacOS, "")]
    [InlineData(RunningPlatform.WebGL, "")]
    public void AFileAddressHasThePlatformsScheme(RunningPlatform platform, string scheme)
    {
        using var client = new TestClient();
        client.Device.Platform = platform;

        Assert.Equal(scheme + "/a/b.", AssetBundleUtility.GetAssetBundleURL("/a", "b"));
        Assert.Equal(scheme + "/a/b", AssetBundleUtility.ConvertToWWWPath("/a/b"));
        Assert.Equal(scheme + "/a/b", AssetBundleUtility.ConvertToWWWPath(scheme + "/a/b"));
        Assert.StartsWith(
            scheme + AssetBundleUtility.GetStreamingAssetDataPath() + "/.",
            AssetBundleUtility.GetStreamingAssetDataPathURL("x")
        );
    }

    // A script's nil where a name belongs is a name that the manager does not know: a load gives nil, and the script
    // goes on rather than stop at an error that the framework raised.
    [Theory]
    [InlineData("assets:LoadPrefab('UI', nil)")]
    [InlineData("assets:LoadAsset('UI', nil)")]
    [InlineData("assets:LoadSprite('UI', nil)")]
    [InlineData("assets:LoadFont(nil, 'keep')")]
    [InlineData("assets:LoadAssetBundleSync('Scene', nil)")]
    [InlineData("assets:UnloadAssetBundle('UI', nil)")]
    [InlineData("assets:LoadPrefabAsyn('UI', nil, function(prefab) given = prefab end)")]
    [InlineData("assets:LoadAssetAsync(nil, 'keep', function(asset) given = asset end)")]
    [InlineData("kept:SetDontUnload('UI', nil)")]
    public void ANilNameFromAScriptGivesNil(string call)
    {
        using var client = TestClient.Start(Content);
        client.AllowError("没有找到").AllowError("资源不存在").AllowError("没有注册").AllowError("没有注册 资源包");

        client.Lua("assets = Client.Engine.Asset.AssetManager.Instance");
        client.Lua("kept = Client.Engine.Asset.AssetUnloadManager.Instance");
        client.Lua($"given = 'nothing'; result = {call}");
        Assert.True(client.Eval<bool>("result == nil and (given == nil or given == 'nothing')"));
    }

    // So is it when the script asks the bundle package itself what an asset still needs.
    [Theory]
    [InlineData("package:IsCompDownload(nil)", "false")]
    [InlineData("package:GetAllRelyRes(nil)", "nil")]
    [InlineData("package:IsCompPackage(nil, -1)", "false")]
    public void ANilAssetNameFromAScriptIsNoAssetOfThePackage(string call, string expected)
    {
        using TestClient client = AFirstPackageWhoseResourcesLack("t_keep");
        client.AllowError("不存在制定的bundle资源");

        client.Lua("package = Client.Engine.Asset.AssetManager.Instance:GetBundlePackage()");
        client.Lua($"result = {call}");
        Assert.True(client.Eval<bool>($"result == {expected}"));
    }
}
