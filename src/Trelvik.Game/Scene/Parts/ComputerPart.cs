using Trelvik.Engine;

namespace Trelvik.Game.Scene.Parts;

/// <summary>The computer opponents: their template, handed to the battlefield.</summary>
public sealed class ComputerPart : IScenePart
{
    /// <summary>Name of the computer-opponent template in <see cref="GameScene.Templates"/>.</summary>
    public const string ComputerTemplateName = "Ai";

    /// <summary>The computer-opponent template: a bare object carrying <see cref="Ai"/>, given to the battlefield.</summary>
    void IScenePart.Build(GameScene scene)
    {
        var template = new Template(ComputerTemplateName, static w =>
        {
            var n = w.CreateNode(ComputerTemplateName);
            n.AddComponent<Ai>();
            return n;
        });
        scene.Templates[ComputerTemplateName] = template;
        scene.Battlefield.GetComponent<战场>()!._AI = template;
    }
}
