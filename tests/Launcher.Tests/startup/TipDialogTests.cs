/*
 * Exercises the launcher's shared message dialog, which root_guil opens and tishi_box fills and
 * answers. The awaitable form returns a task that a click on OK or cancel completes with true or
 * false, and the single-button form reports through a callback. Both use the same dialog object,
 * so several cases check how questions queue, overlap or follow one another. Calls to the
 * awaitable form are started through FramePump.OnMain, and frames are then pumped until the dialog
 * shows or the task ends.
 */
using System.Numerics;
using Engine;

namespace Launcher.Tests.startup;

public sealed class TipDialogTests
{
    /// <summary>
    /// Local positions of the two buttons in the two-button layout, mirrored around x = 0.
    /// </summary>
    private static readonly Vector3 Right = new(125, -125, 0);
    private static readonly Vector3 Left = new(-125, -125, 0);

    /// <summary>
    /// The scene has to be started before the dialog is added to it.
    /// </summary>
    private static root_guil Start()
    {
        LauncherScene.Start();
        return LauncherScene.AddDialog();
    }

    private static tishi_box Box(root_guil gui) => gui.tishi_dialog_box!.GetComponent<tishi_box>()!;

    /// <summary>
    /// Looks a button up by its scene object name. "cancle" is the spelling the scene uses, so
    /// correcting it here would find nothing.
    /// </summary>
    private static SceneObject Button(root_guil gui, string name) => gui.tishi_dialog_box!.FindChild(name)!;

    /// <summary>
    /// Null texts fall back to OK and Cancel. A cancel text of "0" hides the cancel button,
    /// although its label still receives the "0".
    /// </summary>
    [Theory]
    // OK and cancel texts passed, the labels shown, whether the cancel button shows
    [InlineData("", "", "OK", "Cancel", true)]
    [InlineData(null, null, "OK", "Cancel", true)]
    [InlineData("Retry", "Quit", "Retry", "Quit", true)]
    [InlineData("", "0", "OK", "0", false)]
    public void The_awaited_question_shows_its_texts_with_OK_on_the_right_and_no_close_button(
        string? ok, string? cancel, string okShown, string cancelShown, bool cancelVisible)
    {
        root_guil gui = Start();

        Task<bool> answer = FramePump.OnMain(() => gui.show_resource_tishi_dialog_box_async("Go on?", "a title", ok, cancel));
        // The dialog need not be open when the call returns its task, so frames are pumped until
        // it shows.
        FramePump.Until(() => gui.tishi_dialog_box!.ActiveSelf);

        tishi_box box = Box(gui);
        Assert.Equal(("Go on?", okShown, cancelShown), (box.text!.Text, box.okbutton!.Text, box.cancelbutton!.Text));
        Assert.Equal(Right, Button(gui, "queding").LocalPosition);
        Assert.True(Button(gui, "queding").ActiveSelf);
        Assert.Equal(cancelVisible, Button(gui, "cancle").ActiveSelf);
        if (cancelVisible) Assert.Equal(Left, Button(gui, "cancle").LocalPosition);
        Assert.False(Button(gui, "close").ActiveSelf);
        // The title is accepted as an argument but must not turn up in any of the three labels.
        Assert.DoesNotContain(new[] { box.text.Text, box.okbutton.Text, box.cancelbutton.Text }, t => t.Contains("title"));
        Assert.Null(box.action);
        // Showing the question must not answer it; the task waits for a click.
        Assert.False(answer.IsCompleted);
    }

    /// <summary>
    /// OK answers true and cancel answers false, and both hide the dialog.
    /// </summary>
    [Theory]
    [InlineData("queding", true)]
    [InlineData("cancle", false)]
    public void A_click_hides_the_dialog_and_answers_the_question(string button, bool expected)
    {
        root_guil gui = Start();
        Task<bool> answer = FramePump.OnMain(() => gui.show_resource_tishi_dialog_box_async("Go on?"));
        FramePump.Until(() => gui.tishi_dialog_box!.ActiveSelf);

        LauncherScene.Click(gui, button);
        FramePump.Until(() => answer.IsCompleted);

        Assert.Equal(expected, answer.Result);
        Assert.False(gui.tishi_dialog_box!.ActiveSelf);
    }

    [Fact]
    public void Close_hides_the_dialog_and_leaves_the_answer_pending_for_a_later_click()
    {
        root_guil gui = Start();
        Task<bool> answer = FramePump.OnMain(() => gui.show_resource_tishi_dialog_box_async("Go on?"));
        FramePump.Until(() => gui.tishi_dialog_box!.ActiveSelf);
        // The launcher hides the close button; the game module may show it.
        Button(gui, "close").SetActive(true);

        LauncherScene.Click(gui, "close");
        // A few extra frames give a wrongly completed answer time to surface before the check that
        // it is still pending.
        for (int i = 0; i < 5; i++) EngineRuntime.RunFrame();

        Assert.False(gui.tishi_dialog_box!.ActiveSelf);
        Assert.False(answer.IsCompleted);

        // The dialog is shown again without asking anew, so the click that follows can only answer
        // the question that was left open.
        gui.tishi_dialog_box.SetActive(true);
        LauncherScene.Click(gui, "cancle");
        FramePump.Until(() => answer.IsCompleted);
        Assert.False(answer.Result);
    }

    [Fact]
    public void Two_questions_asked_one_after_the_other_each_get_their_own_answer()
    {
        root_guil gui = Start();
        var shown = new List<string>();
        // The second question is asked only after the first answer has resumed the routine, so the
        // loop below has to wait for the dialog before each click.
        Task<(bool, bool)> routine = FramePump.OnMain(async () =>
        {
            bool first = await gui.show_resource_tishi_dialog_box_async("first?");
            bool second = await gui.show_resource_tishi_dialog_box_async("second?");
            return (first, second);
        });

        foreach (string button in new[] { "queding", "cancle" })
        {
            FramePump.Until(() => gui.tishi_dialog_box!.ActiveSelf);
            // The text is recorded before the click; a step that acted on the old dialog would
            // show up as "first?" twice.
            shown.Add(Box(gui).text!.Text);
            LauncherScene.Click(gui, button);
        }
        FramePump.Until(() => routine.IsCompleted);

        Assert.Equal((true, false), routine.Result);
        Assert.Equal(["first?", "second?"], shown);
    }

    [Fact]
    public void A_question_asked_while_another_waits_is_shown_after_that_answer()
    {
        root_guil gui = Start();
        Task<bool> first = FramePump.OnMain(() => gui.show_resource_tishi_dialog_box_async("first?"));
        FramePump.Until(() => gui.tishi_dialog_box!.ActiveSelf);
        Task<bool> second = FramePump.OnMain(() => gui.show_resource_tishi_dialog_box_async("second?", "", "", "0"));
        // These frames would let the second question overwrite the first if it did not wait its
        // turn.
        for (int i = 0; i < 3; i++) EngineRuntime.RunFrame();
        Assert.Equal("first?", Box(gui).text!.Text);

        LauncherScene.Click(gui, "cancle");
        // Waits for both effects of the click: the first answer arrives and the dialog reopens
        // with the queued question.
        FramePump.Until(() => first.IsCompleted && gui.tishi_dialog_box!.ActiveSelf);
        Assert.False(first.Result);
        Assert.Equal("second?", Box(gui).text!.Text);
        // The cancel click belonged to the first question and must not carry over to the second.
        Assert.False(second.IsCompleted);

        LauncherScene.Click(gui, "queding");
        FramePump.Until(() => second.IsCompleted);
        Assert.True(second.Result);
    }

    [Fact]
    public void The_single_button_form_shows_OK_alone_in_the_middle_and_answers_through_its_callback()
    {
        root_guil gui = Start();
        // A question is asked and answered first, so the single-button form starts from a dialog
        // already used in the two-button layout with both buttons placed.
        Task<bool> earlier = FramePump.OnMain(() => gui.show_resource_tishi_dialog_box_async("earlier?"));
        FramePump.Until(() => gui.tishi_dialog_box!.ActiveSelf);
        LauncherScene.Click(gui, "queding");
        FramePump.Until(() => earlier.IsCompleted);

        var answers = new List<bool>();
        gui.show_resource_single_dialog_box("Notice", answers.Add, "t", "Fine", "");

        // No frame is pumped between the call and this check, so this form has to open the dialog
        // before it returns.
        Assert.True(gui.tishi_dialog_box!.ActiveSelf);
        Assert.Equal(("Notice", "Fine", "Cancel"), (Box(gui).text!.Text, Box(gui).okbutton!.Text, Box(gui).cancelbutton!.Text));
        // With cancel hidden, OK moves from x = 125 to x = 0 at the same height.
        Assert.Equal(new Vector3(0, -125, 0), Button(gui, "queding").LocalPosition);
        Assert.False(Button(gui, "cancle").ActiveSelf);
        Assert.False(Button(gui, "close").ActiveSelf);

        LauncherScene.Click(gui, "queding");
        EngineRuntime.RunFrame();

        // One click leads to exactly one callback.
        Assert.Equal([true], answers);
        Assert.False(gui.tishi_dialog_box.ActiveSelf);
        Assert.True(earlier.Result);
    }

    [Fact]
    public void A_single_button_dialog_shown_over_a_pending_question_answers_it_too()
    {
        root_guil gui = Start();
        Task<bool> pending = FramePump.OnMain(() => gui.show_resource_tishi_dialog_box_async("Go on?"));
        FramePump.Until(() => gui.tishi_dialog_box!.ActiveSelf);
        var answers = new List<bool>();

        // This form does not queue behind the open question as the awaitable one does: it takes
        // over the dialog at once, and the single click then reaches both the callback and the
        // waiting task.
        gui.show_resource_single_dialog_box("Notice", answers.Add);
        LauncherScene.Click(gui, "queding");
        FramePump.Until(() => pending.IsCompleted);

        Assert.Equal([true], answers);
        Assert.True(pending.Result);
        // The awaitable form clears the callback again.
        Task<bool> next = FramePump.OnMain(() => gui.show_resource_tishi_dialog_box_async("again?"));
        FramePump.Until(() => gui.tishi_dialog_box!.ActiveSelf);
        Assert.Null(Box(gui).action);
        // The new question gets an answer of its own and does not inherit the true from the click
        // before it.
        Assert.False(next.IsCompleted);
    }

    [Fact]
    public void Set_pos_false_swaps_the_buttons_and_another_clicked_name_does_nothing()
    {
        root_guil gui = Start();
        Task<bool> answer = FramePump.OnMain(() => gui.show_resource_tishi_dialog_box_async("Go on?"));
        FramePump.Until(() => gui.tishi_dialog_box!.ActiveSelf);
        tishi_box box = Box(gui);

        box.set_pos(false);
        // The clicked object differs from "queding" only in its capital letter, so button names
        // are matched with regard to case and an unknown one leaves the question open.
        box.click(new SceneObject("Queding"));
        for (int i = 0; i < 3; i++) EngineRuntime.RunFrame();

        // set_pos(false) exchanges the usual places: OK goes to x = -125 and cancel to x = 125.
        Assert.Equal((Left, Right), (Button(gui, "queding").LocalPosition, Button(gui, "cancle").LocalPosition));
        Assert.True(gui.tishi_dialog_box!.ActiveSelf);
        Assert.False(answer.IsCompleted);
    }
}
