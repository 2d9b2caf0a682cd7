/*
 * Exercises scene loading by registering builders on a headless host and stepping it by hand.
 * TenSlices makes ten recorded objects, one per slice, and HostWithScenes registers it under two
 * indexes, so the tests can read load progress from the operation, wake and destroy calls from the
 * shared journal, and surviving objects through GameObject.Find. The last tests cover refused
 * scenes and a builder that fails halfway.
 */
using Kaldrix.Engine;
using Kaldrix.Engine.Scenes;

namespace Kaldrix.Engine.Tests.Core;

public class SceneLoadingTests
{
    /// <summary>
    /// Being an iterator, it creates nothing until it is enumerated, and one object per advance
    /// after that. The yielded value is the fraction built so far: 0.1 after the first object, 1
    /// after the tenth.
    /// </summary>
    private static IEnumerable<float> TenSlices(Scene scene, string name, List<string> journal)
    {
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject($"{name}-{i}");
            Recorder.On(go, $"{name}{i}", journal);
            yield return (i + 1) / 10f;
        }
    }

    private static GameHost HostWithScenes(List<string> journal)
    {
        var host = HeadlessHost.Create();
        host.SceneManager.Register(0, "Start", () => new DelegateSceneBuilder(s => TenSlices(s, "start", journal)));
        host.SceneManager.Register(1, "Menu", () => new DelegateSceneBuilder(s => TenSlices(s, "menu", journal)));
        return host;
    }

    [Fact]
    public void Progress_moves_with_slices_and_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var journal = new List<string>();
        using var host = HostWithScenes(journal);
        var op = host.SceneManager.LoadSceneAsync("Menu");
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        // Twenty frames are twice the number of slices, and each reading is kept so that the
        // distinct values can be counted afterwards.
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            seen.Add(op.Progress);
        }
        Assert.True(seen.Distinct().Count() >= 5, "progress should move through several values");
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        // Built but held: nothing in the new scene has woken yet.
        Assert.DoesNotContain(journal, j => j.EndsWith("Awake"));
        Assert.Null(GameObject.Find("menu-0"));

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Menu", host.SceneManager.ActiveScene.Name);
        Assert.Equal(1, host.SceneManager.ActiveScene.BuildIndex);
        Assert.NotNull(GameObject.Find("menu-9"));
        // The journal held no Awake while activation was blocked, so all ten come from the single
        // step above.
        Assert.Equal(10, journal.Count(j => j.EndsWith("Awake")));
    }

    [Fact]
    public void Activation_destroys_the_old_scene_but_keeps_objects_kept_across_loads()
    {
        var journal = new List<string>();
        using var host = HostWithScenes(journal);
        host.SceneManager.LoadSceneNow(0);
        var account = new GameObject("account");
        GameObject.DontDestroyOnLoad(account);
        // The reference is taken while the scene is still active, so its destroyed state can be
        // read after the switch. The object is named start-3, but its recorder's label is start3.
        var old = GameObject.Find("start-3")!;

        host.SceneManager.LoadScene(1);
        host.StepUntil(() => host.SceneManager.ActiveScene.Name == "Menu");
        Assert.True(old.IsDestroyed);
        Assert.Contains("start3.OnDestroy", journal);
        Assert.False(account.IsDestroyed);
        Assert.Same(account, GameObject.Find("account"));
    }

    [Fact]
    public void Unknown_scenes_are_refused()
    {
        using var host = HeadlessHost.Create();
        Assert.Throws<ArgumentException>(() => host.SceneManager.LoadSceneAsync(7));
        Assert.Throws<ArgumentException>(() => host.SceneManager.LoadSceneAsync("Nowhere"));
    }

    [Fact]
    public void A_builder_that_throws_still_activates_what_it_built()
    {
        using var host = HeadlessHost.Create();
        host.SceneManager.Register(2, "Broken", () => new DelegateSceneBuilder(Broken));
        var op = host.SceneManager.LoadSceneAsync(2);
        host.StepUntil(() => op.IsDone, 50);
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("before"));

        static IEnumerable<float> Broken(Scene s)
        {
            // The object exists before the first yield, and the exception comes only on the next
            // advance, so one complete slice precedes the failure.
            _ = new GameObject("before");
            yield return 0.5f;
            throw new InvalidDataException("bad content");
        }
    }
}
