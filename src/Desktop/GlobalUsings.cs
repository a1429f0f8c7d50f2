global using Game.Autoplay;
global using Game.Content;
global using Game.Core;
global using Game.Gameplay;
global using Game.Services;
