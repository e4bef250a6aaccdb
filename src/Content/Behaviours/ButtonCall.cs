using System.Reflection;
using Platform.Scene;
using Platform.UI;

namespace Content.Behaviours;

/// <summary>
/// A click stored with a template: when the copy is created, its button calls the named public method of the target
/// (with one text argument when <see cref="argument"/> is set). Both references point inside the template, so each
/// copy's button calls its own copy of the target, which a listener added to the template's button could not do.
/// </summary>
public sealed class ButtonCall : Behaviour
{
    public Button? button;
    public Behaviour? target;
    public string method = "";
    public string? argument;

    protected override void OnCreate()
    {
        if (button == null || target == null) return;
        var found = target.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, argument == null ? Type.EmptyTypes : [typeof(string)]);
        if (found == null)
        {
            Engine.Log.Error($"{Name}: {target.GetType().Name} has no public method {method}({(argument == null ? "" : "string")}).");
            return;
        }
        if (argument == null)
        {
            button.OnClick.AddListener(found.CreateDelegate<Action>(target));
            return;
        }
        var call = found.CreateDelegate<Action<string>>(target);
        string text = argument;
        button.OnClick.AddListener(() => call(text));
    }
}
