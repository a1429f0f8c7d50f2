global using Game.Autoplay;
