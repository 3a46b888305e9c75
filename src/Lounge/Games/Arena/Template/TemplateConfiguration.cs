using Lounge.Party.Configuration;

namespace Lounge.Games.Arena.Template;

/// <summary>The template game's setup: the framework's fields only.</summary>
public sealed class TemplateConfiguration : MiniGameConfiguration;

/// <summary>The template game's catalogue asset.</summary>
public sealed class TemplateConfigurationSO : MiniGameConfigurationSO<TemplateConfiguration>;
