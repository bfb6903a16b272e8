using Autofac;
using Gobble.Engine.DI;

namespace UI.Windows.WindowsController.Commands.Factories;

/// <summary>The container's factory of <see cref="ShowWindowCommand"/>: each one built with the scene's window manager.</summary>
public sealed class ShowWindowCommandFactory(ILifetimeScope scope) : PlaceholderFactory<ShowWindowCommand>(scope);

/// <summary>The container's factory of <see cref="ShowModalWindowCommand"/>.</summary>
public sealed class ShowModalWindowCommandFactory(ILifetimeScope scope) : PlaceholderFactory<ShowModalWindowCommand>(scope);

/// <summary>The container's factory of <see cref="HideWindowCommand"/>.</summary>
public sealed class HideWindowCommandFactory(ILifetimeScope scope) : PlaceholderFactory<HideWindowCommand>(scope);
