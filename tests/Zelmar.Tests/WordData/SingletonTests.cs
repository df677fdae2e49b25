/*
 * Checks that a stage has one registered word manager: the first keeps the place, a second is
 * reported but goes on working, and destroying the registered one frees the place. Each test
 * starts from a GameHarness, which brings a registered manager of its own, and adds others through
 * AddWordManager. Registration is looked up by stage, so two harnesses do not disturb each other.
 */
using Microsoft.Extensions.Logging;
using Xunit;
using Zelmar.Platform;
using Zelmar.Tests.Harness;
using Zelmar.WordData;

namespace Zelmar.Tests.WordData;

public sealed class SingletonTests
{
    /// <summary>
    /// Compared with the log character by character, so it must be spelled exactly as the logged
    /// message is.
    /// </summary>
    private const string SecondInstanceError = "Singleton trying to instantiate secound instance!!!!";

    // Puts another word manager on the running screen, as a layout with a stray copy would.
    private static WordManager AddWordManager(GameHarness game)
    {
        var view = new View("ExtraWordManager");
        var manager = view.AddComponent(new WordManager(FixtureWords.Resources(), game.LoggerFactory.CreateLogger<WordManager>()));
        game.Stage.Root.Add(view);
        return manager;
    }

    [Fact]
    public void A_second_word_manager_is_refused_once_and_left_alive()
    {
        using var game = new GameHarness();
        var first = game.WordManager;

        var second = AddWordManager(game);
        // The added manager needs a frame to start; without it the IsLoaded check below would come
        // too early.
        game.Frame();

        Assert.Equal([SecondInstanceError], game.Log.Errors);
        Assert.Same(first, WordManager.Instance(game.Stage));
        Assert.True(WordManager.IsInitialized(game.Stage));

        // Alive and active: it started in the frame after it was added and loaded its lists.
        Assert.True(second.IsLoaded);

        // Only the registered one clears the registration when it goes.
        second.View.Destroy();
        Assert.Same(first, WordManager.Instance(game.Stage));
    }

    [Fact]
    public void After_the_registered_word_manager_is_destroyed_a_new_one_registers_cleanly()
    {
        using var game = new GameHarness();

        game.WordManager.View.Destroy();

        // No frame runs between the destruction and this check, so the registration has to clear
        // at once.
        Assert.Null(WordManager.Instance(game.Stage));
        Assert.False(WordManager.IsInitialized(game.Stage));

        var replacement = AddWordManager(game);

        // Registration is complete as soon as the view is on the stage, before any frame has run.
        Assert.Same(replacement, WordManager.Instance(game.Stage));
        Assert.True(WordManager.IsInitialized(game.Stage));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Two_screens_at_once_each_keep_their_own_word_manager()
    {
        using var first = new GameHarness();
        using var second = new GameHarness();

        Assert.Same(first.WordManager, WordManager.Instance(first.Stage));
        Assert.Same(second.WordManager, WordManager.Instance(second.Stage));
        Assert.NotSame(first.WordManager, second.WordManager);
        Assert.Empty(first.Log.Errors);
        Assert.Empty(second.Log.Errors);
    }
}
