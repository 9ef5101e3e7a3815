namespace Tavric.LocalizationSystem;

/// <summary>A language the game can show: its code ("en") and display name ("English").</summary>
[Serializable]
public record struct LocalizationLanguage(string id, string name);

/// <summary>A group of texts (or sprites, or textures) addressed by id and by name.</summary>
[Serializable]
public record struct LocalizationGroup(int id, string name);

/// <summary>The ids of the text groups the game looks texts up in.</summary>
public enum TextGroup
{
    UI = 0,
    Name = 1,
    Description = 2,
    Language = 3,
}

/// <summary>The ids of the sprite groups.</summary>
public enum SpriteGroup
{
    UI = 0,
    InGamePlay = 1,
}

/// <summary>Marks a static operation of <see cref="LocalizationManager"/> that must run at every language change.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LoadOnSetLanguageAttribute : Attribute
{
}

/// <summary>Marks a field that holds a text group id, so authoring tools can offer the groups to choose from.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LocalizationTextGroupFieldAttribute : Attribute
{
}
