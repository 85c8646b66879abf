using MilkBrawl.Profile;

namespace MilkBrawl.Battle;

/// <summary>
/// Activates the chosen one of the characters waiting in the scene, and turns its own camera on once the
/// loading screen's camera is gone.
/// </summary>
public sealed class CharacterGenerate : Component, IOnFirstFrame
{
    /// <summary>The selectable characters by index, each inactive until chosen.</summary>
    public SceneObject[] character_list = Array.Empty<SceneObject>();
    public int character_index;

    public void OnFirstFrame() => Init();

    public void Init()
    {
        int chosen = PrefsDatabase.instance.select_character;
        for (int i = 0; i < character_list.Length; i++)
        {
            if (i != chosen) continue;
            character_list[i].SetActive(true);
            character_index = i;
            StartRoutine(OnCamera());
            return;
        }
    }

    public IEnumerator<Wait?> OnCamera()
    {
        while (GameManager.instance.loading_camera.Object.ActiveInHierarchy) yield return null;
        var character = character_list[character_index];
        foreach (var child in character.Children)
        {
            if (child.Name != BattleObjects.MainCamera) continue;
            child.SetActive(true);
            yield break;
        }
    }
}
